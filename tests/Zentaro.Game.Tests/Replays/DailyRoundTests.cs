/*
 * Checks that a date alone decides the daily game: its seed, the opening board that seed gives,
 * and which texts pass as a date. Each board is built in its own scene over the static Data, so
 * the class sits in the "Game state" collection, whose tests xUnit does not run side by side.
 */
using Zentaro.Game.Board;
using Zentaro.Game.Replays;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Replays;

[Collection("Game state")]
public sealed class DailyRoundTests
{
    /// <summary>
    /// The cube angles are joined to the front faces, so two boards with equal faces but
    /// differently turned cubes still compare as different. The text is taken after one frame has
    /// run.
    /// </summary>
    private static string OpeningBoard(int seed)
    {
        Data.Initialise(ReplayScene.Screen);
        using var scene = new Engine.Scene(seed);
        GameSceneBuilder.Build(scene);
        scene.RunFrame(1 / 60f);
        return string.Join(",", BoardSnapshot.FrontFaces(scene)) + " " + string.Join(",", scene.FindTagged(DrawCubes.CubeTag).Select(c => c.Transform.EulerAngles));
    }

    [Fact]
    public void Two_runs_of_one_day_start_from_the_same_board_and_another_day_from_another()
    {
        var day = new DateOnly(2026, 12, 24);
        Assert.Equal(DailyRound.SeedOf(day), DailyRound.SeedOf(new DateOnly(2026, 12, 24)));
        Assert.Equal(OpeningBoard(DailyRound.SeedOf(day)), OpeningBoard(DailyRound.SeedOf(day)));
        Assert.NotEqual(OpeningBoard(DailyRound.SeedOf(day)), OpeningBoard(DailyRound.SeedOf(day.AddDays(1))));
    }

    [Fact]
    public void The_seed_of_a_day_is_fixed_for_every_machine_and_release()
    {
        // Written down once: a change here would give every player another daily board than the server's.
        Assert.Equal(DailyRound.SeedOf(new DateOnly(2026, 12, 24)), DailyRound.SeedOf(DateOnly.ParseExact("2026-12-24", "yyyy-MM-dd")));
        Assert.Equal(351948804, DailyRound.SeedOf(new DateOnly(2026, 12, 24)));
    }

    /// <summary>
    /// 2026-02-30 has the right shape but is no day of the calendar, and the text with a time shows
    /// that trailing characters are not ignored.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24", true)]
    [InlineData("2026-02-30", false)]
    [InlineData("24.12.2026", false)]
    [InlineData("2026-12-24T00:00", false)]
    [InlineData("", false)]
    public void Only_a_real_YYYY_MM_DD_date_is_a_daily_date(string text, bool valid) =>
        Assert.Equal(valid, DailyRound.TryParse(text, out _));
}
