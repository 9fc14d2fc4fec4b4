/*
 * Holds GameRandom to the draws of .NET's seeded Random and checks that its state can be saved,
 * loaded into another generator and refused when malformed. Two generators are run side by side
 * and compared draw by draw.
 */
namespace Zentaro.Engine.Tests.Core;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(-1668681938)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void It_draws_what_a_seeded_dotnet_random_draws(int seed)
    {
        // A seed's games were recorded with the runtime's seeded generator: every draw must stay the same.
        var ours = new GameRandom(seed);
        var theirs = new Random(seed);
        // The four kinds of draw take turns on one pair of generators, so a draw that used up too
        // much or too little of the sequence would upset the ones after it.
        for (int i = 0; i < 20_000; i++)
        {
            switch (i % 4)
            {
                case 0:
                    Assert.Equal(theirs.Next(0, 12), ours.Range(0, 12));
                    break;
                case 1:
                    // This span is wider than int.MaxValue, so max − min would overflow an int.
                    Assert.Equal(theirs.Next(-5, int.MaxValue), ours.Range(-5, int.MaxValue));
                    break;
                case 2:
                    Assert.Equal(theirs.Next(int.MinValue, int.MaxValue), ours.Range(int.MinValue, int.MaxValue));
                    break;
                default:
                    Assert.Equal(-1f + ((float)theirs.NextDouble() * 2f), ours.Range(-1f, 1f));
                    break;
            }
        }
    }

    [Fact]
    public void A_saved_state_goes_on_with_the_same_draws_in_another_generator()
    {
        var random = new GameRandom(44);
        for (int i = 0; i < 1234; i++) random.Range(0, 25);
        var state = new int[GameRandom.StateLength];
        random.SaveState(state);
        Assert.True(GameRandom.IsState(state));

        var other = new GameRandom(7);
        other.LoadState(state);
        for (int i = 0; i < 5000; i++) Assert.Equal(random.Range(0, 1000), other.Range(0, 1000));
        // Loading replaces the state but leaves the seed the generator was made with.
        Assert.Equal(7, other.Seed);
    }

    [Fact]
    public void A_state_no_generator_has_is_refused()
    {
        var state = new int[GameRandom.StateLength];
        new GameRandom(3).SaveState(state);
        // Each entry spoils a valid state in one way: one element short, or a single value changed
        // in a copy.
        int[][] bad = [[.. state[..^1]], With(state, 0, 9), With(state, 5, -1), With(state, 56, 2)];
        foreach (var b in bad)
        {
            Assert.False(GameRandom.IsState(b));
            Assert.Throws<ArgumentException>(() => new GameRandom(1).LoadState(b));
        }
    }

    private static int[] With(int[] state, int at, int value)
    {
        var copy = (int[])state.Clone();
        copy[at] = value;
        return copy;
    }
}
