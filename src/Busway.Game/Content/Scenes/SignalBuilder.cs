using System.Numerics;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// The level's traffic lights. Each stands at its stop line (the place, in the kerb lane, facing the direction of
/// travel): a painted line across its side's lanes, a pole on the pavement with a head facing the oncoming bus and
/// a mast arm carrying a second head over the lanes, an LED countdown beside each head, and the trigger volume just
/// past the line. A red-light crossing fails the level.
/// </summary>
public static class SignalBuilder
{
    private const float LaneWidth = RoadGraph.LaneWidth;
    private const float PoleHeight = 6.1f;
    private const float ArmHeight = 5.9f;

    private static readonly Rgba Metal = new(72, 78, 84);
    private static readonly Rgba Housing = new(30, 33, 36);
    private static readonly Rgba Board = new(14, 14, 16);
    private static readonly Rgba LinePaint = new(240, 240, 236);
    private static readonly Rgba RedLit = new(255, 40, 30);
    private static readonly Rgba YellowLit = new(255, 190, 20);
    private static readonly Rgba GreenLit = new(40, 255, 110);

    /// <summary>Builds every traffic light of <paramref name="level"/> under <paramref name="parent"/>; each fails <paramref name="handler"/> on red.</summary>
    public static void Build(SceneObject parent, LevelData level, LevelHandler handler)
    {
        if (level.TrafficSignals.Count == 0) return;
        var signals = new SceneObject("TrafficSignals", parent);
        for (var i = 0; i < level.TrafficSignals.Count; i++)
        {
            var signal = BuildSignal(signals, $"TrafficSignal {i + 1}", level.TrafficSignals[i]);
            signal.failedAction.AddPersistentListener(() => handler.FailedLevel(FailedType.ByRedLight));
        }
    }

    /// <summary>One traffic light at <paramref name="data"/>'s stop line; the caller wires its failure.</summary>
    public static TrafficSignalController BuildSignal(SceneObject parent, string name, LevelSignal data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var lanes = Math.Max(1, data.Lanes);
        var obj = new SceneObject(name, parent);
        obj.Transform.SetPositionAndRotation(data.Place.Position, data.Place.Rotation);

        // Local X runs to the right of the direction of travel: the kerb lane's centre is 0, the kerb +1.75 m,
        // and the centre line the side's lanes further left.
        var kerb = LaneWidth / 2;
        var span = lanes * LaneWidth;
        var middle = kerb - (span / 2);

        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(span - 0.3f, 4, 2);
            c.Center = new Vector3(middle, 2, 1);
        });

        if (data.PaintsLine)
        {
            var line = Part(obj, "StopLine", MeshShape.Plane, new Vector3(middle, 0.06f, -0.2f), new Vector3(span - 0.2f, 1, 0.4f), LinePaint);
            line.CastShadows = false;
            line.IsStatic = true;
        }

        var poleX = kerb + 1.1f;
        Part(obj, "Pole", MeshShape.Cylinder, new Vector3(poleX, PoleHeight / 2, 0.4f), new Vector3(0.2f, PoleHeight, 0.2f), Metal).IsStatic = true;
        Part(obj, "Base", MeshShape.Cylinder, new Vector3(poleX, 0.15f, 0.4f), new Vector3(0.42f, 0.3f, 0.42f), Metal).IsStatic = true;
        // The arm reaches from the pole out over the middle of the lanes.
        var armEnd = middle - 0.6f;
        var armLength = poleX - armEnd;
        var arm = Part(obj, "Arm", MeshShape.Cylinder, new Vector3(poleX - (armLength / 2), ArmHeight, 0.4f), new Vector3(0.14f, armLength, 0.14f), Metal);
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        arm.IsStatic = true;

        var near = Head(obj, "Head", new Vector3(poleX, 3.1f, 0.1f));
        var high = Head(obj, "OverheadHead", new Vector3(middle, ArmHeight - 0.7f, 0.3f));
        Part(obj, "Hanger", MeshShape.Box, new Vector3(middle, ArmHeight - 0.05f, 0.4f), new Vector3(0.08f, 0.2f, 0.08f), Metal).IsStatic = true;

        // The countdown boards: beside the near head on the road side, beside the overhead head on the kerb side.
        var nearTimer = Countdown(obj, "Countdown", new Vector3(poleX - 0.62f, 3.1f, 0.1f));
        var highTimer = Countdown(obj, "OverheadCountdown", new Vector3(middle + 0.62f, ArmHeight - 0.7f, 0.3f));

        return obj.AddComponent<TrafficSignalController>(s =>
        {
            s.redLightObj = near.Red;
            s.redLightObj2 = high.Red;
            s.yellowLightObj = near.Yellow;
            s.yellowLightObj2 = high.Yellow;
            s.greenLightObj = near.Green;
            s.greenLightObj2 = high.Green;
            s.timerText = nearTimer;
            s.timerText2 = highTimer;
            s.Phase = data.Phase;
        });
    }

    private sealed record HeadLamps(SceneObject Red, SceneObject Yellow, SceneObject Green);

    // A head faces the oncoming bus (local −Z): a dark housing with three lenses under hoods; each lens has a dim
    // glass that always shows and a lit lamp in front of it that the signal switches.
    private static HeadLamps Head(SceneObject signal, string name, Vector3 at)
    {
        var head = new SceneObject(name, signal);
        head.Transform.LocalPosition = at;
        var housing = Part(head, "Housing", MeshShape.Box, Vector3.Zero, new Vector3(0.46f, 1.2f, 0.3f), Housing);
        housing.IsStatic = true;
        Part(head, "Backplate", MeshShape.Box, new Vector3(0, 0, 0.17f), new Vector3(0.7f, 1.42f, 0.03f), Board).IsStatic = true;
        return new HeadLamps(
            Lamp(head, "Red", 0.38f, RedLit),
            Lamp(head, "Yellow", 0, YellowLit),
            Lamp(head, "Green", -0.38f, GreenLit));
    }

    private static SceneObject Lamp(SceneObject head, string colour, float y, Rgba lit)
    {
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var glass = Part(head, colour + "Glass", MeshShape.Cylinder, new Vector3(0, y, -0.16f), new Vector3(0.28f, 0.02f, 0.28f),
            new Rgba((byte)(lit.R / 5 + 12), (byte)(lit.G / 5 + 12), (byte)(lit.B / 5 + 12)));
        glass.Transform.LocalRotation = facing;
        glass.Gloss = 0.8f;
        glass.IsStatic = true;
        var hood = Part(head, colour + "Hood", MeshShape.Box, new Vector3(0, y + 0.16f, -0.26f), new Vector3(0.34f, 0.025f, 0.22f), Housing);
        hood.IsStatic = true;

        var lamp = new SceneObject(colour + "Light", head);
        lamp.Transform.LocalPosition = new Vector3(0, y, -0.175f);
        lamp.Transform.LocalRotation = facing;
        lamp.Transform.LocalScale = new Vector3(0.27f, 0.015f, 0.27f);
        lamp.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Cylinder;
            r.Color = lit;
            r.Emission = 1;
            r.CastShadows = false;
        });
        lamp.SetActive(false);
        return lamp;
    }

    // Two seven-bar LED digits on a black board, facing the oncoming bus.
    private static SegmentDisplay Countdown(SceneObject signal, string name, Vector3 at)
    {
        var board = new SceneObject(name, signal);
        board.Transform.LocalPosition = at;
        Part(board, "Board", MeshShape.Box, Vector3.Zero, new Vector3(0.66f, 0.56f, 0.12f), Board).IsStatic = true;
        const float digitWidth = 0.2f, digitHeight = 0.36f, bar = 0.045f;
        var bars = new List<MeshRenderer>();
        foreach (var centreX in new[] { -0.14f, 0.14f })
        {
            // The driver faces local +Z, so the board's left as seen from the road is local −X.
            var x = centreX;
            var hw = digitWidth / 2;
            var hh = digitHeight / 2;
            (Vector3 Centre, Vector3 Size)[] layout =
            [
                (new(x, hh, 0), new(digitWidth, bar, bar)),           // a: top
                (new(x + hw, hh / 2, 0), new(bar, hh, bar)),          // b: upper right
                (new(x + hw, -hh / 2, 0), new(bar, hh, bar)),         // c: lower right
                (new(x, -hh, 0), new(digitWidth, bar, bar)),          // d: bottom
                (new(x - hw, -hh / 2, 0), new(bar, hh, bar)),         // e: lower left
                (new(x - hw, hh / 2, 0), new(bar, hh, bar)),          // f: upper left
                (new(x, 0, 0), new(digitWidth, bar, bar)),            // g: middle
            ];
            foreach (var (centre, size) in layout)
            {
                var r = Part(board, "Bar", MeshShape.Box, centre + new Vector3(0, 0, -0.065f), size, RedLit);
                r.Emission = 1;
                r.CastShadows = false;
                r.Visible = false;
                bars.Add(r);
            }
        }

        return board.AddComponent<SegmentDisplay>(d => d.Bars = [.. bars]);
    }

    private static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Rgba color)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        return part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Color = color;
        });
    }
}
