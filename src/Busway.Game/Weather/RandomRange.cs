namespace Busway.Game.Weather;

/// <summary>Uniform draws from a seeded <see cref="Random"/>: floats with both ends included, indices over an array.</summary>
internal static class RandomRange
{
    /// <summary>A float between <paramref name="a"/> and <paramref name="b"/>, both included (in either order).</summary>
    public static float Float(Random random, float a, float b)
    {
        // Next(0, int.MaxValue) tops out at int.MaxValue - 1, so this fraction reaches 1 exactly.
        var t = random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(a + ((b - a) * t));
    }

    /// <summary>An index in [0, <paramref name="count"/>); 0 for an empty array.</summary>
    public static int Index(Random random, int count) => count <= 0 ? 0 : random.Next(count);
}
