using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Busway.Platform.Physics;

/// <summary>
/// Keeps Jitter's table of possible contact pairs sized to the pairs it holds. Jitter never lets the table go
/// below 16,384 slots and its narrow phase walks every slot at every step, which costs a whole headless frame's
/// worth of time in a town where a handful of pairs are ever open. The table is resized through Jitter's own
/// rehash, so it still grows by itself when pairs pile up; when that member is not there (another Jitter
/// build) nothing is trimmed and the world steps as before.
/// </summary>
internal sealed class PairTableTrim
{
    /// <summary>Fewest slots the table is trimmed to; a power of two, as Jitter's table needs.</summary>
    public const int MinimumSlots = 256;

    private readonly DynamicTree tree;
    private readonly Action<int>? resize;

    public PairTableTrim(World world)
    {
        tree = world.DynamicTree;
        var field = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
        var table = field?.GetValue(tree);
        var method = table?.GetType().GetMethod("Resize", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        if (table is not null && method is not null) resize = method.CreateDelegate<Action<int>>(table);
        Trim();
    }

    /// <summary>True when the table can be trimmed in this Jitter build.</summary>
    public bool Active => resize is not null;

    /// <summary>Shrinks the table once an eighth of it or less is in use, to four times the pairs it holds.</summary>
    public void Trim()
    {
        if (resize is null) return;
        var (slots, count) = tree.HashSetInfo;
        if (slots <= MinimumSlots || count * 8 > slots) return;
        resize(Math.Max(MinimumSlots, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count * 4))));
    }
}
