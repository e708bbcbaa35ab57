using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Paints a square sprite from signed-distance shapes in a unit square (Y down), anti-aliased by the distance
/// to each edge, layer over layer with straight alpha.
/// </summary>
public sealed class SpritePainter
{
    private const int BlockSize = 8;
    private readonly float[] pixels;

    public SpritePainter(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        Size = size;
        pixels = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>Covers the inside of <paramref name="shape"/> with <paramref name="color"/>.</summary>
    public void Fill(Func<Vector2, float> shape, Rgba color) => Fill(shape, _ => color);

    /// <summary>Covers the inside of <paramref name="shape"/> with a colour that may vary by point (gradients, stripes).</summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Rgba> color)
    {
        var size = Size;
        var blocks = (size + BlockSize - 1) / BlockSize;
        // One distance per block decides whether the block is wholly outside, wholly inside or on the edge;
        // the distances are exact or underestimate, so a skipped block is truly empty.
        var reach = (BlockSize * 0.7072f) + 0.5f;
        Parallel.For(0, blocks * blocks, b =>
        {
            var bx = b % blocks * BlockSize;
            var by = b / blocks * BlockSize;
            var centre = new Vector2((bx + (BlockSize * 0.5f)) / size, (by + (BlockSize * 0.5f)) / size);
            var d = shape(centre) * size;
            if (d > reach) return;
            var inside = d < -reach;
            var xEnd = Math.Min(bx + BlockSize, size);
            var yEnd = Math.Min(by + BlockSize, size);
            for (var y = by; y < yEnd; y++)
            {
                for (var x = bx; x < xEnd; x++)
                {
                    var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                    var coverage = inside ? 1f : Math.Clamp(0.5f - (shape(p) * size), 0f, 1f);
                    if (coverage > 0) Blend((y * size) + x, coverage, color(p));
                }
            }
        });
    }

    private void Blend(int pixel, float coverage, Rgba c)
    {
        var a = coverage * c.A / 255f;
        var i = pixel * 4;
        var dstA = pixels[i + 3];
        var outA = a + (dstA * (1 - a));
        if (outA <= 0) return;
        pixels[i] = ((c.R / 255f * a) + (pixels[i] * dstA * (1 - a))) / outA;
        pixels[i + 1] = ((c.G / 255f * a) + (pixels[i + 1] * dstA * (1 - a))) / outA;
        pixels[i + 2] = ((c.B / 255f * a) + (pixels[i + 2] * dstA * (1 - a))) / outA;
        pixels[i + 3] = outA;
    }

    /// <summary>A vertical blend from <paramref name="top"/> at y = 0 to <paramref name="bottom"/> at y = 1.</summary>
    public static Func<Vector2, Rgba> Vertical(Rgba top, Rgba bottom) => p => Rgba.Lerp(top, bottom, p.Y);

    /// <summary>The picture as 8-bit RGBA rows, top row first.</summary>
    public byte[] ToBytes()
    {
        BleedIntoClear(6);
        var bytes = new byte[pixels.Length];
        for (var i = 0; i < pixels.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(pixels[i], 0f, 1f) * 255f);
        return bytes;
    }

    /// <summary>
    /// Gives fully clear pixels the colour of their painted neighbours, so filtering and mipmaps do not pull dark
    /// fringes in from the clear black around shapes.
    /// </summary>
    private void BleedIntoClear(int passes)
    {
        var size = Size;
        var known = new bool[size * size];
        for (var i = 0; i < known.Length; i++) known[i] = pixels[(i * 4) + 3] > 0;
        var next = new bool[known.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            Array.Copy(known, next, known.Length);
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var i = (y * size) + x;
                    if (known[i]) continue;
                    float r = 0, g = 0, b = 0;
                    var n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= size || ny >= size) continue;
                            var j = (ny * size) + nx;
                            if (!known[j]) continue;
                            r += pixels[j * 4];
                            g += pixels[(j * 4) + 1];
                            b += pixels[(j * 4) + 2];
                            n++;
                        }
                    }

                    if (n == 0) continue;
                    pixels[i * 4] = r / n;
                    pixels[(i * 4) + 1] = g / n;
                    pixels[(i * 4) + 2] = b / n;
                    next[i] = true;
                }
            }

            Array.Copy(next, known, known.Length);
        }
    }
}
