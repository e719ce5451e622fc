using System.Numerics;
using System.Reflection;
using Jitter2.Collision;

namespace CargoTown.Engine.Physics;

/// <summary>
/// Keeps Jitter's table of broad-phase pairs small. Jitter files the pairs whose boxes overlap
/// in an open-addressed table that never has fewer than 16,384 slots, and every step walks all
/// of them to find the pairs to test: in the town, a few dozen pairs in 128 KB, a fifth of a
/// frame. Jitter grows the table by itself when pairs fill half of it; this takes it back down,
/// through the table's own resize (which files every pair again), to a size the pairs fill an
/// eighth of, and never below <see cref="Slots"/>. Should a Jitter release rename what this reaches
/// for, the table is simply left as Jitter made it.
/// </summary>
internal static class PairTable
{
    /// <summary>The smallest size: room for 512 pairs before Jitter grows it again.</summary>
    public const int Slots = 1024;

    /// <summary>The table is sized for this many slots a pair.</summary>
    public const int SlotsPerPair = 8;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? Resize =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    /// <summary>Whether this Jitter build has the table this class resizes.</summary>
    public static bool Available => Resize is not null;

    /// <summary>The size a table of <paramref name="pairs"/> pairs is taken down to.</summary>
    public static int SizeFor(int pairs) => (int)Math.Max(Slots, BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, pairs * SlotsPerPair)));

    /// <summary>
    /// Shrinks <paramref name="tree"/>'s pair table when it is at least twice the size its pairs
    /// need (so that it does not go back and forth); true when it did.
    /// </summary>
    public static bool Trim(DynamicTree tree)
    {
        var (size, count) = tree.HashSetInfo;
        var target = SizeFor(count);
        if (size < 2 * target || Resize is null) return false;
        var table = PairsField!.GetValue(tree);
        if (table is null) return false;
        Resize.Invoke(table, [target]);
        return true;
    }
}
