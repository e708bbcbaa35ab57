/*
 * Register only hands Build to the director under Name; the objects come into being when Build
 * runs against a host. Build lays everything out from Columns, Rows and Spacing, with the first
 * box at the origin, columns running along X and rows along Z. It draws no random numbers, so two
 * runs place and colour the boxes alike and their timings can be compared.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Demo;

/// <summary>
/// A thousand plain boxes standing still in a 40 × 25 grid on a ground plane, in sunlight, under a fixed camera
/// that sees them all: each box is a moving (non-static) renderer of its own, so drawing the scene measures what
/// the renderer spends per object rather than what batching saves.
/// </summary>
public static class BoxGridScene
{
    public const string Name = "Boxes";

    public const int Columns = 40;

    public const int Rows = 25;

    private const float Spacing = 3f;

    public static void Register(SceneDirector scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, Build);
    }

    public static void Build(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.CreateObject("World").AddComponent<SceneLighting>();
        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(new Vector3(48f, -35f, 0));
        sun.AddComponent<DirectionalLight>();

        // Distance between the centres of the outermost boxes, one gap fewer than there are boxes:
        // 39 × 3 = 117 wide and 24 × 3 = 72 deep.
        var width = (Columns - 1) * Spacing;
        var depth = (Rows - 1) * Spacing;
        var ground = host.CreateObject("Ground");
        ground.Transform.Position = new Vector3(width / 2, 0, depth / 2);
        ground.Transform.LocalScale = new Vector3(width + 20, 1, depth + 20);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshShape.Plane;
            r.Color = new Rgba(120, 150, 100);
            r.IsStatic = true;
        });

        var boxes = host.CreateObject("Boxes");
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var box = new SceneObject($"Box {row}-{column}", boxes);
                box.Transform.Position = new Vector3(column * Spacing, 0.5f, row * Spacing);
                box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (row * Columns + column) * 0.37f);
                // Shade stays within 140 to 239, so the casts fit a byte: row 1, column 2 gives
                // 140 + 33 = 173, green 255 - 86 = 169 and blue 90 + 8 = 98. More than 42 columns
                // would take the blue past 255.
                var shade = (byte)(140 + ((row * 7 + column * 13) % 100));
                box.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = MeshShape.Box;
                    r.Color = new Rgba(shade, (byte)(255 - shade / 2), (byte)(90 + column * 4));
                    r.CastShadows = false;
                });
            }
        }

        var cameraObject = host.CreateObject("Main Camera");
        cameraObject.Tag = Platform.Rendering.Camera.MainCameraTag;
        // Height and setback are fixed numbers, while the aim point follows the grid's size, so a
        // larger grid may need the camera moved back to stay in view.
        cameraObject.Transform.Position = new Vector3(width / 2, 38f, -26f);
        cameraObject.Transform.Rotation = Transform.LookRotation(new Vector3(width / 2, 0, depth * 0.45f) - cameraObject.Transform.Position, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Platform.Rendering.Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 400f;
    }
}
