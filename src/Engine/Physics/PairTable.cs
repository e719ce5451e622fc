using System.Reflection;
using Jitter2.Collision;

namespace CargoTown.Engine.Physics;

/// <summary>
/// Keeps Jitter's table of broad-phase pairs small. Jitter files the pairs whose boxes overlap
/// in an open-addressed table that never has fewer than 16,384 slots, and every step walks all
/// of them to find the pairs to test: in the town, a few dozen pairs in 128 KB, a fifth of a
/// frame. Jitter grows the table by itself as pairs are added; this takes it back down to
/// <see cref="Slots"/> whenever it holds few enough pairs, through the table's own resize, which
/// files every pair again. Should a Jitter release rename what this reaches for, the table is
/// simply left as Jitter made it.
/// </summary>
internal static class PairTable
{
    /// <summary>The small size: room for 512 pairs before Jitter grows it again.</summary>
    public const int Slots = 1024;

    /// <summary>A table is taken down only when its pairs would fill at most an eighth of the small one.</summary>
    public const int MostPairsToShrink = Slots / 8;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? Resize =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    /// <summary>Whether this Jitter build has the table this class resizes.</summary>
    public static bool Available => Resize is not null;

    /// <summary>Shrinks <paramref name="tree"/>'s pair table when it is big and nearly empty; true when it did.</summary>
    public static bool Trim(DynamicTree tree)
    {
        var (size, count) = tree.HashSetInfo;
        if (size <= Slots || count > MostPairsToShrink || Resize is null) return false;
        var table = PairsField!.GetValue(tree);
        if (table is null) return false;
        Resize.Invoke(table, [Slots]);
        return true;
    }
}
