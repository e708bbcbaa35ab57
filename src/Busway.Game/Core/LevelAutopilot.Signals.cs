using System.Numerics;
using Busway.Game.Bus;
using Busway.Platform.Physics;

namespace Busway.Game.Core;

// Traffic lights: the pilot stops short of a light's line on red, yellow and in the dark second before red, and
// goes on green when it can be through before the red comes.
public sealed partial class LevelAutopilot
{
    // Metres the bus's front stays short of the line, and how far ahead a light is looked at.
    private const float LineMargin = 1.2f;
    private const float SignalLookahead = 150f;

    // Braking the pilot still calls comfortable, m/s²: a bus going for a line that could no longer stop for it at
    // that keeps going, whatever the light does next.
    private const float FirmBraking = 3f;

    // The slowest speed, m/s, assumed when working out when the bus reaches a line, so one at rest goes on green.
    private const float ArrivalSpeed = 3f;

    private List<(float Along, TrafficSignalController Signal)>? lineCrossings;
    private int committedCrossing = -1;
    private float busFront = float.NaN;

    /// <summary>When true the pilot drives through every traffic light whatever it shows (the red-light failure can be seen).</summary>
    public bool IgnoresTrafficLights { get; set; }

    /// <summary>The light the pilot waits for, or null while it drives on.</summary>
    public TrafficSignalController? WaitingFor { get; private set; }

    private void ObeyTrafficLights()
    {
        if (Driver is null || Controller?.Player is not { } bus) return;
        WaitingFor = null;
        if (IgnoresTrafficLights)
        {
            Driver.StopLine = float.PositiveInfinity;
            return;
        }

        lineCrossings ??= FindLineCrossings();
        if (float.IsNaN(busFront)) busFront = FrontOf(bus);
        var front = Driver.Progress + busFront;
        // A plain loop: a lambda here would capture the front and allocate every frame.
        var next = -1;
        for (var i = 0; i < lineCrossings.Count; i++)
        {
            if (lineCrossings[i].Along <= front - 0.3f) continue;
            next = i;
            break;
        }

        if (next < 0 || lineCrossings[next].Along - front > SignalLookahead)
        {
            Driver.StopLine = float.PositiveInfinity;
            return;
        }

        var (along, signal) = lineCrossings[next];
        var distance = along - front;
        var speed = Math.Max(0, bus.GetComponent<RigidBody>() is { } body ? Vector3.Dot(body.Velocity, bus.Transform.Forward) : 0);
        var go = committedCrossing == next || MayCross(signal, distance, speed);
        // Going, and too close to stop without braking hard: the pilot keeps going through this one.
        if (go && speed * speed / (2 * FirmBraking) > distance - LineMargin) committedCrossing = next;
        if (go)
        {
            Driver.StopLine = float.PositiveInfinity;
            return;
        }

        WaitingFor = signal;
        Driver.StopLine = along - busFront - LineMargin;
    }

    // On green only, and only when the bus gets there before the dark second is over.
    private static bool MayCross(TrafficSignalController signal, float distance, float speed)
    {
        var green = signal.currentSignal == TrafficSignalController.SignalState.Green && signal.greenLightObj is { ActiveInHierarchy: true };
        if (!green) return false;
        var arrival = Math.Max(0, distance) / Math.Max(speed, ArrivalSpeed);
        return arrival < signal.SecondsLeft + TrafficSignalController.DarkSeconds - 0.3f;
    }

    // Where along the route (metres on the ground, as the driver measures it) the bus drives over each light's line
    // the way the light watches; a route may pass one twice.
    private List<(float Along, TrafficSignalController Signal)> FindLineCrossings()
    {
        var crossings = new List<(float Along, TrafficSignalController Signal)>();
        if (Controller?.currentLevelHandler is not { } level || RoutePoints.Count < 2) return crossings;
        foreach (var signal in level.SceneObject.GetComponentsInChildren<TrafficSignalController>(includeInactive: true))
        {
            var at = Flat(signal.Transform.Position);
            var facing = Flat(signal.Transform.Forward);
            var start = 0f;
            var last = float.NegativeInfinity;
            for (var i = 0; i + 1 < RoutePoints.Count; i++)
            {
                var a = Flat(RoutePoints[i]);
                var segment = Flat(RoutePoints[i + 1]) - a;
                var length = segment.Length();
                if (length < 1e-4f) continue;
                var direction = segment / length;
                var t = Math.Clamp(Vector2.Dot(at - a, direction), 0, length);
                var along = start + t;
                start += length;
                if (Vector2.Distance(a + (direction * t), at) > 4f || Vector2.Dot(direction, facing) < 0.8f || along - last < 20f) continue;
                crossings.Add((along, signal));
                last = along;
            }
        }

        crossings.Sort((a, b) => a.Along.CompareTo(b.Along));
        return crossings;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Metres from the bus's origin forward to its front: the far end of its solid hull.
    private static float FrontOf(Platform.Scene.SceneObject bus)
    {
        var front = float.NaN;
        foreach (var box in bus.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger) continue;
            var tip = box.Transform.TransformPoint(box.Center + new Vector3(0, 0, box.Size.Z / 2));
            var z = bus.Transform.InverseTransformPoint(tip).Z;
            if (float.IsNaN(front) || z > front) front = z;
        }

        return float.IsNaN(front) ? 6f : front;
    }
}
