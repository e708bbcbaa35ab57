namespace Busway.Platform.Rendering;

/// <summary>
/// A sprite painted on the CPU: its 8-bit RGBA pixels (<see cref="Size"/> square, top row first) followed by every
/// smaller mipmap level down to 1 × 1, ready to upload. A non-zero <see cref="Border"/> (pixels) marks it as
/// stretchable by nine slices.
/// </summary>
public sealed record PaintedSprite(string Name, int Size, int Border, int Levels, byte[] Pixels)
{
    /// <summary>Paints a <paramref name="size"/>-pixel square with <paramref name="paint"/> and adds its mipmaps.</summary>
    public static PaintedSprite Paint(string name, int size, int border, Action<SpritePainter> paint)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(paint);
        var painter = new SpritePainter(size);
        paint(painter);
        var (pixels, levels) = WithMipmaps(painter.ToBytes(), size);
        return new PaintedSprite(name, size, border, levels, pixels);
    }

    /// <summary>
    /// Appends halved levels down to 1 × 1, each pixel the alpha-weighted mean of four, so clear pixels do not
    /// darken the edges of what is painted.
    /// </summary>
    private static (byte[] Pixels, int Levels) WithMipmaps(byte[] top, int size)
    {
        var levels = new List<byte[]> { top };
        var current = top;
        var s = size;
        while (s > 1)
        {
            var half = Math.Max(1, s / 2);
            var next = new byte[half * half * 4];
            for (var y = 0; y < half; y++)
            {
                for (var x = 0; x < half; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (var k = 0; k < 4; k++)
                    {
                        var sx = Math.Min((x * 2) + (k & 1), s - 1);
                        var sy = Math.Min((y * 2) + (k >> 1), s - 1);
                        var i = ((sy * s) + sx) * 4;
                        var w = current[i + 3];
                        r += current[i] * w;
                        g += current[i + 1] * w;
                        b += current[i + 2] * w;
                        a += w;
                    }

                    var o = ((y * half) + x) * 4;
                    if (a > 0)
                    {
                        next[o] = (byte)MathF.Round(r / a);
                        next[o + 1] = (byte)MathF.Round(g / a);
                        next[o + 2] = (byte)MathF.Round(b / a);
                    }
                    else
                    {
                        // Keep the bled colour of clear areas so the next level has something to blend.
                        var i = (((y * 2) * s) + (x * 2)) * 4;
                        next[o] = current[i];
                        next[o + 1] = current[i + 1];
                        next[o + 2] = current[i + 2];
                    }

                    next[o + 3] = (byte)MathF.Round(a / 4f);
                }
            }

            levels.Add(next);
            current = next;
            s = half;
        }

        var all = new byte[levels.Sum(l => l.Length)];
        var offset = 0;
        foreach (var level in levels)
        {
            level.CopyTo(all, offset);
            offset += level.Length;
        }

        return (all, levels.Count);
    }
}
