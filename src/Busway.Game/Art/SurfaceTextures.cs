/*
 * Paints the town's surfaces from arithmetic alone. Register gives each name a callback; when it
 * runs, Paint picks a colour function and Fill calls it for every pixel of the buffer. Those
 * functions mostly shade a base colour through Tint, fed by two noises: Hash for grain that
 * changes from pixel to pixel, and Fbm for soft patches. Both depend only on their arguments, so a
 * surface comes out the same on each run. The speed sign is the exception, as SpeedSignFace fills
 * that buffer itself.
 */
using Busway.Platform.Rendering;

namespace Busway.Game.Art;

/// <summary>
/// The town's surface textures, painted in code (RGBA, rows from the top), so the game ships no image files.
/// Each texture has a natural size in metres for one repeat.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>Pixels along each side of every texture; the noise wraps at this period, so they tile without seams.</summary>
    public const int Size = 256;

    /// <summary>The names painted here, with the metres one repeat covers.</summary>
    public static readonly IReadOnlyDictionary<string, float> MetresPerRepeat = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase)
    {
        ["asphalt"] = 4f, ["road"] = 8f, ["road_lines"] = 8f, ["brick"] = 3f, ["windows"] = 6f, ["facade"] = 6f,
        ["grass"] = 5f, ["pavement"] = 2f, ["concrete"] = 2f, ["checker"] = 2f, ["roof"] = 4f, ["wood"] = 2f,
        ["leaves"] = 3f, ["sand"] = 5f, ["stripes"] = 2f, [TextureRegistry.SkyClouds] = 1f,
        [SpeedSignFace.Name] = 1f,
    };

    /// <summary>Registers every texture of <see cref="MetresPerRepeat"/> with its size and painting; the sky's clouds are smooth.</summary>
    public static void Register(TextureRegistry textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        foreach (var (name, metres) in MetresPerRepeat)
        {
            // The sky is magnified a lot; its clouds need smooth filtering.
            var smooth = name.Equals(TextureRegistry.SkyClouds, StringComparison.OrdinalIgnoreCase);
            textures.Register(name, Size, metres, px => Paint(name, px), smooth);
        }
    }

    /// <summary>
    /// The name is lowered because MetresPerRepeat ignores case, so a case label must be lower case
    /// to be reached. A name added to that dictionary without a case here throws when its callback
    /// runs.
    /// </summary>
    internal static void Paint(string name, byte[] px)
    {
        ArgumentNullException.ThrowIfNull(px);
        if (px.Length != Size * Size * 4) throw new ArgumentException($"A surface texture is {Size} × {Size} RGBA pixels.", nameof(px));
        switch (name.ToLowerInvariant())
        {
            case "asphalt": Fill(px, (x, y) => Asphalt(x, y)); break;
            case "road":
            case "road_lines": Fill(px, Road); break;
            case "brick": Fill(px, Brick); break;
            case "windows":
            case "facade": Fill(px, Facade); break;
            case "grass": Fill(px, Grass); break;
            case "pavement":
            case "concrete": Fill(px, Pavement); break;
            // Squares of 32 pixels, eight to a side; the even count keeps the alternation going
            // across the repeat.
            case "checker": Fill(px, (x, y) => ((x / 32) + (y / 32)) % 2 == 0 ? (245, 245, 245) : (22, 22, 22)); break;
            case "roof": Fill(px, Roof); break;
            case "wood": Fill(px, Wood); break;
            case "leaves": Fill(px, Leaves); break;
            case "sand": Fill(px, (x, y) => Tint((222, 200, 150), Fbm(x, y, 16) * 0.25f - 0.12f)); break;
            case "stripes": Fill(px, (x, y) => ((x + y) / 32) % 2 == 0 ? (240, 200, 30) : (30, 30, 30)); break;
            case SpeedSignFace.Name: SpeedSignFace.Paint(px, Size); break;
            case TextureRegistry.SkyClouds: Fill(px, (x, y) => { var n = (int)(Fbm(x, y, 64) * 255); return (n, n, n); }); break;
            default: throw new ArgumentOutOfRangeException(nameof(name), name, "No such surface texture.");
        }
    }

    /// <summary>
    /// Colours may leave 0 to 255, since Tint can brighten past white. Without the clamp the byte
    /// cast would wrap, turning 260 into 4.
    /// </summary>
    private static void Fill(byte[] px, Func<int, int, (int R, int G, int B)> f)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b) = f(x, y);
                var i = ((y * Size) + x) * 4;
                px[i] = (byte)Math.Clamp(r, 0, 255);
                px[i + 1] = (byte)Math.Clamp(g, 0, 255);
                px[i + 2] = (byte)Math.Clamp(b, 0, 255);
                px[i + 3] = 255;
            }
        }
    }

    /// <summary>
    /// Scales the channels by 1 + by, so 0 keeps the colour and a negative value darkens it. The
    /// casts drop the fraction: 78 at +0.1 is 85.8 and becomes 85.
    /// </summary>
    private static (int, int, int) Tint((int R, int G, int B) c, float by) =>
        ((int)(c.R * (1 + by)), (int)(c.G * (1 + by)), (int)(c.B * (1 + by)));

    private static (int, int, int) Asphalt(int x, int y) =>
        Tint((78, 80, 84), (Fbm(x, y, 8) * 0.22f) - 0.11f + ((Hash(x, y) - 0.5f) * 0.1f));

    private static (int, int, int) Road(int x, int y)
    {
        var u = x / (float)Size;
        var v = y / (float)Size;
        // Solid white edge lines and a dashed yellow centre line along the road (v runs along it).
        if (u is > 0.035f and < 0.06f || u is > 0.94f and < 0.965f) return (232, 232, 226);
        // The dash covers v from 0 to 0.3 of each half repeat, so with 8 metres per repeat it is
        // 2.4 metres long with a 1.6 metre gap.
        if (u is > 0.488f and < 0.512f && v % 0.5f < 0.3f) return (236, 196, 52);
        return Asphalt(x, y);
    }

    private static (int, int, int) Brick(int x, int y)
    {
        const int rowH = 16;
        var row = y / rowH;
        // Odd rows shift by half a 32-pixel brick. The 16 rows per repeat are an even number, so
        // the bond also alternates from the last row to the first.
        var offset = row % 2 == 0 ? 0 : 16;
        var bx = (x + offset) % 32;
        var by = y % rowH;
        if (bx < 2 || by < 2) return (196, 190, 178);
        // Pixels of one brick in a row share this id and so one shade; the finer Fbm term then
        // varies the colour within the brick.
        var id = ((x + offset) / 32) + (row * 13);
        return Tint((170, 78, 56), ((Hash(id, row) - 0.5f) * 0.25f) + ((Fbm(x, y, 4) - 0.5f) * 0.1f));
    }

    private static (int, int, int) Facade(int x, int y)
    {
        // Two floors of two windows per repeat, with sills and a plaster wall.
        var cx = x % 128;
        var cy = y % 128;
        var wall = Tint((222, 210, 186), (Fbm(x, y, 8) - 0.5f) * 0.08f);
        if (cx is >= 28 and < 100 && cy is >= 30 and < 102)
        {
            // The crossbars and the four-pixel frame must be tested before the glass, which takes
            // whatever is left of the opening.
            if (cx is >= 62 and < 66 || cy is >= 64 and < 68) return (236, 236, 232);
            if (cx < 32 || cx >= 96 || cy < 34 || cy >= 98) return (236, 236, 232);
            var sky = (cy - 30) / 72f;
            return ((int)(90 + (60 * sky)), (int)(120 + (50 * sky)), (int)(150 + (40 * sky)));
        }

        if (cx is >= 24 and < 104 && cy is >= 102 and < 108) return (200, 196, 188);
        return wall;
    }

    private static (int, int, int) Grass(int x, int y)
    {
        var n = Fbm(x, y, 16);
        var blade = (Hash(x, y) - 0.5f) * 0.18f;
        return Tint((88, 150, 64), ((n - 0.5f) * 0.35f) + blade);
    }

    private static (int, int, int) Pavement(int x, int y)
    {
        var gx = x % 64;
        var gy = y % 64;
        if (gx < 2 || gy < 2) return (140, 138, 134);
        // Integer division gives the 64 × 64 pixels of a slab the same hash, hence one tone per
        // slab, with weaker grain added per pixel.
        var slab = Hash(x / 64, y / 64);
        return Tint((188, 186, 180), ((slab - 0.5f) * 0.08f) + ((Hash(x, y) - 0.5f) * 0.06f));
    }

    private static (int, int, int) Roof(int x, int y)
    {
        var row = y % 24;
        // The first three rows of each course are a dark shadow line; below it the shade climbs
        // from about −0.03 to +0.09.
        var shade = row < 3 ? -0.3f : (row / 24f * 0.15f) - 0.05f;
        return Tint((150, 70, 52), shade + ((Hash(x / 12, y / 24) - 0.5f) * 0.12f));
    }

    private static (int, int, int) Wood(int x, int y)
    {
        var plank = y / 32;
        // The noise bends the sine's phase to make the grain wander, and adding plank shifts it so
        // neighbouring planks differ.
        var grain = MathF.Sin((x * 0.08f) + (Fbm(x, y, 8) * 6) + plank) * 0.08f;
        if (y % 32 < 2) return (90, 60, 36);
        return Tint((160, 112, 70), grain + ((Hash(plank, 7) - 0.5f) * 0.15f));
    }

    private static (int, int, int) Leaves(int x, int y)
    {
        var n = Fbm(x, y, 8);
        return Tint((70, 130, 56), ((n - 0.5f) * 0.6f) + ((Hash(x, y) - 0.5f) * 0.15f));
    }

    /// <summary>
    /// Mixes two integers into a repeatable value from 0 to 1. It relies on integer overflow
    /// wrapping, so it must not run in a checked context.
    /// </summary>
    private static float Hash(int x, int y)
    {
        var h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    /// <summary>Smooth value noise that wraps every <see cref="Size"/> pixels, so textures tile without seams.</summary>
    private static float Fbm(int x, int y, int cell)
    {
        var sum = 0f;
        var amp = 0.5f;
        var total = 0f;
        // Adds up to three octaves, each with half the cell and half the weight. Cells under 2 are
        // skipped, so a start of 4 gives only two.
        for (var o = 0; o < 3 && cell >= 2; o++, cell /= 2, amp *= 0.5f)
        {
            // Wrapping needs a cell that divides Size. With cell 8 the period is 32, so at x = 255
            // the right-hand neighbour, column 32, becomes column 0.
            var period = Size / cell;
            var fx = x / (float)cell;
            var fy = y / (float)cell;
            var ix = (int)fx;
            var iy = (int)fy;
            var tx = fx - ix;
            var ty = fy - iy;
            tx = tx * tx * (3 - (2 * tx));
            ty = ty * ty * (3 - (2 * ty));
            float H(int a, int b) => Hash(((a % period) + period) % period, ((b % period) + period) % period + (o * 1000));
            var top = H(ix, iy) + ((H(ix + 1, iy) - H(ix, iy)) * tx);
            var bottom = H(ix, iy + 1) + ((H(ix + 1, iy + 1) - H(ix, iy + 1)) * tx);
            sum += (top + ((bottom - top) * ty)) * amp;
            total += amp;
        }

        // Dividing by the weights used keeps the result within 0 to 1 however many octaves ran.
        return total > 0 ? sum / total : 0.5f;
    }
}
