namespace Busway.Desktop.Rendering;

/// <summary>
/// A square RGBA texture with every mipmap level down to 1 × 1 after it, as raylib uploads them. Each level is the
/// plain box average of the one above, rounded, as the GPU's own mipmap generation makes it; made on the CPU so a
/// software rasteriser does not spend the first frame generating them.
/// </summary>
internal sealed record MipChain(int Size, int Levels, byte[] Pixels)
{
    public static MipChain Of(byte[] top, int size)
    {
        ArgumentNullException.ThrowIfNull(top);
        var total = 0;
        var levels = 0;
        for (var s = size; ; s = Math.Max(1, s / 2))
        {
            total += s * s * 4;
            levels++;
            if (s == 1) break;
        }

        var all = new byte[total];
        top.AsSpan(0, size * size * 4).CopyTo(all);
        var from = 0;
        var to = size * size * 4;
        for (var s = size; s > 1; s = Math.Max(1, s / 2))
        {
            var half = Math.Max(1, s / 2);
            for (var y = 0; y < half; y++)
            {
                var y0 = Math.Min(y * 2, s - 1);
                var y1 = Math.Min((y * 2) + 1, s - 1);
                for (var x = 0; x < half; x++)
                {
                    var x0 = Math.Min(x * 2, s - 1);
                    var x1 = Math.Min((x * 2) + 1, s - 1);
                    var a = from + (((y0 * s) + x0) * 4);
                    var b = from + (((y0 * s) + x1) * 4);
                    var c = from + (((y1 * s) + x0) * 4);
                    var d = from + (((y1 * s) + x1) * 4);
                    var o = to + (((y * half) + x) * 4);
                    for (var k = 0; k < 4; k++) all[o + k] = (byte)((all[a + k] + all[b + k] + all[c + k] + all[d + k] + 2) >> 2);
                }
            }

            from = to;
            to += half * half * 4;
        }

        return new MipChain(size, levels, all);
    }
}
