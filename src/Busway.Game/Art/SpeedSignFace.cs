using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Game.Art;

/// <summary>
/// The face of the speed-limit sign: a white disc with a bold black "80", in the red of the sign's rim round the
/// disc, so the square face sits inside the red rim without its corners showing.
/// </summary>
public static class SpeedSignFace
{
    public const string Name = "speed_limit_80";

    public static readonly Rgba Rim = new(206, 32, 38);

    private const float Stroke = 0.062f;

    /// <summary>Paints the face into <paramref name="px"/> (RGBA, rows from the top, <paramref name="size"/> square).</summary>
    public static void Paint(byte[] px, int size)
    {
        ArgumentNullException.ThrowIfNull(px);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var color = Sdf.Circle(p, new Vector2(0.5f), 0.5f) > 0 ? Rim : Digits(p) < 0 ? new Rgba(16, 16, 16) : Rgba.White;
                var i = ((y * size) + x) * 4;
                px[i] = color.R;
                px[i + 1] = color.G;
                px[i + 2] = color.B;
                px[i + 3] = 255;
            }
        }
    }

    // "8" as two stacked rings and "0" as an upright oval ring, side by side.
    private static float Digits(Vector2 p)
    {
        var eightTop = Sdf.Ring(p, new Vector2(0.345f, 0.385f), 0.088f, Stroke);
        var eightBottom = Sdf.Ring(p, new Vector2(0.345f, 0.6f), 0.112f, Stroke);
        return Sdf.Union(Sdf.Union(eightTop, eightBottom), Oval(p, new Vector2(0.65f, 0.5f), new Vector2(0.1f, 0.215f)));
    }

    private static float Oval(Vector2 p, Vector2 centre, Vector2 radii)
    {
        // Scaled to a unit circle: near enough for a stroke much thinner than the radii.
        var q = (p - centre) / radii;
        return MathF.Abs((q.Length() - 1) * MathF.Min(radii.X, radii.Y)) - (Stroke / 2);
    }
}
