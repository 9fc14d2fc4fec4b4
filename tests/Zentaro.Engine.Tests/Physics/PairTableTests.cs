using System.Numerics;
using Jitter2.Collision;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

public sealed class PairTableTests
{
    private const float Dt = 1f / 60f;

    // The table's own machinery is seen with the dynamic pairs in it, as Jitter2 keeps them.
    private static (Vector3, Quaternion)[] Play(bool fitsPairTable, List<(int Slots, int Pairs)> tables, bool prunesStalePairs = true, List<ulong>? states = null, bool sweepsDynamicPairs = false, bool multithreaded = false)
    {
        using var world = new PhysicsWorld(multithreaded) { FitsPairTable = fitsPairTable, PrunesStalePairs = prunesStalePairs, SweepsDynamicPairs = sweepsDynamicPairs };
        var pieces = CubeFragments.FullBoardBurst(world);
        for (int s = 0; s < 200; s++)
        {
            // Most pieces go after a second, as fragments do when their time is up, and the table empties.
            if (s == 60)
            {
                foreach (var piece in pieces.Where((_, i) => i % 12 != 0).ToList())
                {
                    world.Remove(piece);
                    pieces.Remove(piece);
                }
            }

            world.Step(Dt);
            tables.Add(world.JitterWorld.DynamicTree.HashSetInfo);
            states?.Add(world.StateHash());
        }

        return [.. pieces.Select(p => (p.Position, p.Rotation))];
    }

    // A full-board burst fills the table past Jitter2's floor of 16,384 slots, and it empties as pieces are removed.
    // Fitted, the table follows its pairs both ways; and where the pairs sit must change no piece's pose by a bit.
    [Fact]
    public void A_fitted_pair_table_follows_its_pairs_and_the_burst_plays_out_bit_for_bit_the_same()
    {
        var fitted = new List<(int Slots, int Pairs)>();
        var unfitted = new List<(int Slots, int Pairs)>();

        Assert.Equal(Play(fitsPairTable: false, unfitted), Play(fitsPairTable: true, fitted));

        Assert.All(unfitted, t => Assert.True(t.Slots >= 16384, $"Jitter2's own table: {t}"));
        Assert.All(fitted, t => Assert.True(t.Slots <= PairTable.FittingSlots(t.Pairs), $"not fitted: {t}"));
        Assert.True(fitted.Max(t => t.Pairs) > 4096, "the burst should need a table of Jitter2's floor or more");
        Assert.True(fitted[^1].Slots < 16384, $"the emptied table should be below Jitter2's floor: {fitted[^1]}");
    }

    // Pruned ahead, the table holds only pairs that Jitter2's own pruning would also still hold (never one more), and
    // under two thirds of them over the burst, and every body takes the same pose and velocities after every step.
    [Fact]
    public void Pruning_stale_pairs_ahead_keeps_fewer_pairs_and_plays_every_step_bit_for_bit_the_same()
    {
        var pruned = new List<(int Slots, int Pairs)>();
        var unpruned = new List<(int Slots, int Pairs)>();
        var prunedStates = new List<ulong>();
        var unprunedStates = new List<ulong>();

        var prunedPoses = Play(fitsPairTable: true, pruned, prunesStalePairs: true, prunedStates);
        var unprunedPoses = Play(fitsPairTable: true, unpruned, prunesStalePairs: false, unprunedStates);

        Assert.Equal(unprunedStates, prunedStates);
        Assert.Equal(unprunedPoses, prunedPoses);
        Assert.All(pruned.Zip(unpruned), p => Assert.True(p.First.Pairs <= p.Second.Pairs, $"pruned {p.First} against {p.Second}"));
        Assert.True(pruned.Sum(t => t.Pairs) * 3 < unpruned.Sum(t => t.Pairs) * 2,
            $"over the burst {pruned.Sum(t => t.Pairs)} pair-steps pruned ahead against {unpruned.Sum(t => t.Pairs)}");
    }

    // Found each step by the world's own sweep or kept in Jitter2's table, the pairs that touch are the same, so every
    // body takes the same pose and velocities after every step, on one thread and on the workers; and the table is
    // left with the pairs that have a box, a small part of what it held.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sweeping_the_dynamic_pairs_plays_every_step_bit_for_bit_as_the_table_does(bool multithreaded)
    {
        var swept = new List<(int Slots, int Pairs)>();
        var kept = new List<(int Slots, int Pairs)>();
        var sweptStates = new List<ulong>();
        var keptStates = new List<ulong>();

        var sweptPoses = Play(fitsPairTable: true, swept, states: sweptStates, sweepsDynamicPairs: true, multithreaded: multithreaded);
        var keptPoses = Play(fitsPairTable: true, kept, states: keptStates, sweepsDynamicPairs: false, multithreaded: multithreaded);

        Assert.Equal(keptStates, sweptStates);
        Assert.Equal(keptPoses, sweptPoses);
        Assert.True(swept.Sum(t => t.Pairs) * 4 < kept.Sum(t => t.Pairs),
            $"over the burst {swept.Sum(t => t.Pairs)} pair-steps left in the table against {kept.Sum(t => t.Pairs)}");
    }

    [Theory]
    [InlineData(0, PairTable.MinimumSlots)]
    [InlineData(560, 4096)]
    [InlineData(1024, 4096)]
    [InlineData(1025, 8192)]
    [InlineData(5000, 32768)]
    public void A_fitted_table_is_the_power_of_two_that_leaves_it_at_most_a_quarter_full(int pairs, int slots) =>
        Assert.Equal(slots, PairTable.FittingSlots(pairs));

    // The fit and the pruning reach into Jitter2's private members: after an update that renames them this fails,
    // rather than the game quietly stepping with the large table again.
    [Fact]
    public void Fitting_reaches_Jitter2s_table()
    {
        var tree = new DynamicTree(static (_, _) => true);
        PairTable.Fit(tree);
        Assert.True(PairTable.Prune(tree), "Jitter2's pruning is out of reach");
        Assert.Equal((PairTable.MinimumSlots, 0), tree.HashSetInfo);
    }
}
