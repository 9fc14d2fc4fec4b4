using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Zentaro.Engine.Physics;

/// <summary>
/// Keeps Jitter2's table of candidate pairs sized to the pairs it holds, and close to the pairs that still overlap.
/// </summary>
/// <remarks>
/// Jitter2 never lets that table fall below 16,384 slots, and every step reads all of them to find the pairs it
/// holds, while a game here holds a few hundred. So after each step the table is rehashed, by Jitter2's own code,
/// into the smallest power of two that leaves it at most a quarter full; Jitter2 still grows it as it fills. Where a
/// pair sits changes nothing in the simulation: the solver orders the contacts by its own keys (it must, for the
/// worker threads), and the pair hash is seeded per process anyway, so the slots already differ from one process to
/// the next. Jitter2 has no setting for this, hence the private members; should an update of Jitter2 rename them,
/// the table keeps Jitter2's own size and the log says so once.
/// <para>
/// Jitter2 also drops a pair whose grown boxes no longer overlap only when it comes across it, reading 1/128 of the
/// table a step; fragments fly apart far faster, so at 1,200 pieces two thirds of the pairs were stale, and every
/// step's narrow phase visited each of them. Each step here reads another <see cref="ExtraPruneSlices"/> slices by
/// Jitter2's own pruning, which drops exactly what Jitter2 would have dropped later: a pair whose grown boxes come
/// to overlap again is found again as Jitter2 always finds it, by the box that moved out of its grown box.
/// </para>
/// </remarks>
internal static class PairTable
{
    /// <summary>
    /// Fewest slots a fitted table has: 32 KB, small enough for the youngest generation (Jitter2's own tables go to
    /// the large-object heap), and large enough that a burst seldom fills it to where Jitter2 grows it again.
    /// </summary>
    public const int MinimumSlots = 4096;

    // The tree's private table. Reflection, because an accessor cannot reach a field of a type the caller cannot
    // name; the trimmer keeps a field named like this.
    private static readonly FieldInfo? PotentialPairs =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>
    /// Slices of 1/128 of the table pruned after each step beside Jitter2's own one: 1/8 of the table a step in all,
    /// so a stale pair goes within eight steps, for an eighth of the reading that the narrow phase does anyway.
    /// </summary>
    public const int ExtraPruneSlices = 15;

    private static volatile bool _unavailable;
    private static volatile bool _pruneUnavailable;

    /// <summary>The slot count that fits <paramref name="pairs"/>: a power of two at least four times as large.</summary>
    public static int FittingSlots(int pairs) =>
        (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinimumSlots, pairs * 4));

    /// <summary>Shrinks the tree's pair table to <see cref="FittingSlots"/> when it is larger.</summary>
    /// <remarks>Not thread-safe: call it between steps, like anything else that changes the table.</remarks>
    public static void Fit(DynamicTree tree)
    {
        var (slots, pairs) = tree.HashSetInfo;
        int fitting = FittingSlots(pairs);
        if (fitting >= slots || _unavailable)
        {
            return;
        }

        try
        {
            Resize(PotentialPairs?.GetValue(tree) ?? throw new MissingFieldException(nameof(DynamicTree), "potentialPairs"), fitting);
        }
        catch (MissingMemberException e)
        {
            _unavailable = true;
            Log.Warning($"Physics: Jitter2's pair table cannot be resized ({e.Message}); it keeps Jitter2's own size.");
        }
    }

    /// <summary>
    /// Drops <paramref name="slices"/> more slices of stale pairs from the tree's table, as Jitter2 does; false when
    /// Jitter2's pruning is out of reach (the table then keeps Jitter2's own pace).
    /// </summary>
    /// <remarks>Not thread-safe: call it between steps, like anything else that changes the table.</remarks>
    public static bool Prune(DynamicTree tree, int slices = ExtraPruneSlices)
    {
        if (_pruneUnavailable)
        {
            return false;
        }

        try
        {
            for (int i = 0; i < slices; i++) PruneInvalidPairs(tree);
            return true;
        }
        catch (MissingMemberException e)
        {
            _pruneUnavailable = true;
            Log.Warning($"Physics: Jitter2's stale pairs cannot be pruned ahead ({e.Message}); they go at Jitter2's own pace.");
            return false;
        }
    }

    // One slice: every 128th slot from a cursor that moves on by one a call.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "PruneInvalidPairs")]
    private static extern void PruneInvalidPairs(DynamicTree tree);

    // Rehashes every pair into a new array of the given size (a power of two), with Jitter2's own hash and probing.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType("Jitter2.Collision.PairHashSet, Jitter2")] object pairs, int size);
}
