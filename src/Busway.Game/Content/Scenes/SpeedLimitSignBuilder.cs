using System.Numerics;
using Busway.Game.Art;
using Busway.Game.Bus;
using Busway.Game.Core;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Puts a speed-limit sign (a round "80" on a post) on the kerb a little ahead of a restricted level's start, facing
/// the bus, hidden until the speed watch shows it.
/// </summary>
public static class SpeedLimitSignBuilder
{
    /// <summary>How far ahead of the bus's start the sign stands, metres.</summary>
    public const float AheadOfStart = 22f;

    private const float FaceHeight = 3.0f;
    private const float DiscSize = 1.5f;
    // The largest square inside the disc, so the painted face's corners stay on the red rim.
    private const float FaceSize = DiscSize * 0.7f;

    private static readonly Rgba Post = new(150, 154, 160);

    /// <summary>Builds the sign of <paramref name="level"/> under <paramref name="levelObject"/> when the level is speed-restricted.</summary>
    public static SceneObject? Build(SceneObject levelObject, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(levelObject);
        ArgumentNullException.ThrowIfNull(level);
        if (!level.IsSpeedTrackingLevel || !level.IsSpeedRestricted) return null;

        var forward = level.Start.Forward;
        var right = RoadGeometry.RightOf(forward);
        // From the kerb lane's centre across the rest of the lane onto the pavement.
        var at = level.Start.Position + (forward * AheadOfStart) + (right * ((RoadGraph.LaneWidth / 2) + 1.1f));
        var sign = new SceneObject("SpeedLimitSign", levelObject);
        sign.Transform.SetPositionAndRotation(new Vector3(at.X, 0, at.Z), level.Start.Rotation);

        Part(sign, "Post", MeshShape.Cylinder, new Vector3(0, FaceHeight / 2, 0.04f), Quaternion.Identity, new Vector3(0.09f, FaceHeight, 0.09f), Post);
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Part(sign, "Back", MeshShape.Cylinder, new Vector3(0, FaceHeight, 0.05f), upright, new Vector3(DiscSize, 0.03f, DiscSize), Post);
        var rim = Part(sign, "Rim", MeshShape.Cylinder, new Vector3(0, FaceHeight, 0.02f), upright, new Vector3(DiscSize, 0.03f, DiscSize), SpeedSignFace.Rim);
        rim.Emission = 0.15f;
        // The face looks back down the road (local −Z), the side the box mapping paints the right way round.
        var face = Part(sign, "Face", MeshShape.Box, new Vector3(0, FaceHeight, -0.005f), Quaternion.Identity, new Vector3(FaceSize, FaceSize, 0.02f), Rgba.White);
        face.Texture = SpeedSignFace.Name;
        face.TextureScale = FaceSize;
        face.Emission = 0.15f;
        sign.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.2f, FaceHeight, 0.2f);
            c.Center = new Vector3(0, FaceHeight / 2, 0);
        });

        levelObject.AddComponent<LevelSpeedSign>(s => s.Sign = sign);
        sign.SetActive(false);
        return sign;
    }

    private static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 position, Quaternion rotation, Vector3 scale, Rgba color)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = rotation;
        part.Transform.LocalScale = scale;
        return part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Color = color;
        });
    }
}
