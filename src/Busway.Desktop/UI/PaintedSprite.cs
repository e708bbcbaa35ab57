namespace Busway.Desktop.UI;

/// <summary>A sprite painted on the CPU: its pixels followed by every smaller mipmap level, ready to upload.</summary>
internal sealed record PaintedSprite(string Name, int Size, int Border, int Levels, byte[] Pixels)
{
    public static PaintedSprite Paint(string name)
    {
        var (size, border) = UiSpriteArt.Layout(name);
        var painter = new SpritePainter(size);
        UiSpriteArt.Paint(name, painter);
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
