/*
 * Turns the end state of a run, live or replayed, into one JSON object, with both kinds sharing a
 * single writer method so that their lines have the same keys. A live run enters through the first
 * ToJson, which gathers the services' and ads' values with Outside; a replay enters through
 * OfReplay, which takes them from the replay's stored environment. Everything else is read from
 * the game refs and the static Data at the moment of the call, so the run's last frame must be
 * over and its state not yet replaced by another game.
 */
using System.Text;
using System.Text.Json;
using Zentaro.Engine;
using Zentaro.Game.Effects;
using Zentaro.Game.Replays;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Runs;

/// <summary>The one JSON line a run prints last: what the game did, for tests and people.</summary>
internal static class RunSummary
{
    /// <summary>
    /// For a live run: Outside captures Data and the ads now, and the other overload does the
    /// writing. Without ads the banner and video values are false and the interstitial count is 0.
    /// </summary>
    public static string ToJson(GameSceneRefs game, int swipes, int games, int pointsLandedThisGame, int leaderboardRows, Services.DesktopAds? ads = null, RunReplay? replay = null) =>
        ToJson(game, swipes, games, pointsLandedThisGame, Outside(leaderboardRows, ads), replay, GamesServiceRows(game));

    /// <summary>The rows of the games service's board as its last load brought them.</summary>
    public static int GamesServiceRows(GameSceneRefs game) => game.Parts.GamesBoard?.Rows.Count ?? 0;

    /// <summary>What the run's line takes from outside the game: the services' answers and the ads.</summary>
    public static ReplayEnvironment Outside(int leaderboardRows, Services.DesktopAds? ads) =>
        new(LocalUserName: Data.LocalUserName, CountryCode: Data.CountryCode, LeaderboardRows: leaderboardRows,
            BannerShown: ads?.BannerShown ?? false, InterstitialsShown: ads?.InterstitialsShown ?? 0, VideoLoaded: ads?.VideoLoaded ?? false);

    /// <summary>The line, with the outside values given (a replay has them from its file).</summary>
    public static string ToJson(GameSceneRefs game, int swipes, int games, int pointsLandedThisGame, ReplayEnvironment outside, RunReplay? replay, int gamesServiceRows = 0)
    {
        var scene = game.Scene;
        var stats = game.Stats;
        using var stream = new MemoryStream();
        // Disposing the writer at the end of this block flushes what it still buffers, so the
        // stream is read only afterwards. The default options do not indent, which keeps the
        // object on one line.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", scene.Time.FrameCount);
            w.WriteNumber("seed", scene.Random.Seed);
            w.WriteNumber("timeLeft", Data.TimeLeft);
            w.WriteNumber("gameOver", Data.GameOver);
            w.WriteNumber("exceptions", scene.ExceptionCount);
            w.WriteNumber("score", Data.CurrentScore);
            w.WriteNumber("highScore", Data.HighScore);
            // 0 stands for no best result as well as for a best score of 0.
            w.WriteNumber("personalBest", game.Parts.Results.Best?.Score ?? 0);
            w.WriteNumber("swipes", swipes);
            w.WriteNumber("turns", stats.TurnsStarted);
            w.WriteNumber("colourCubes", stats.ColourCubes);
            w.WriteNumber("orientationCubes", stats.OrientationCubes);
            w.WriteNumber("pieces", stats.PiecesCreated);
            w.WriteNumber("piecesAlive", CountPieces(scene));
            // The sum of the two kinds written separately below: 7 points tokens and 2 clock
            // tokens give 9.
            w.WriteNumber("tokensLanded", stats.PointsTokensLanded + stats.ClockTokensLanded);
            w.WriteNumber("pointsTokensLanded", stats.PointsTokensLanded);
            w.WriteNumber("pointsTokensLandedThisGame", pointsLandedThisGame);
            w.WriteNumber("clockTokensLanded", stats.ClockTokensLanded);
            w.WriteNumber("bodies", scene.Physics.BodyCount);
            // OfReplay passes at least 1 here, so a replay whose outcome counted 0 games still
            // reports one.
            w.WriteNumber("games", games);
            // These come from the outside record and not from Data or the ads, because a replay
            // must show what was recorded with the game, not the state of the process that replays
            // it.
            w.WriteNumber("leaderboardRows", outside.LeaderboardRows);
            w.WriteString("countryCode", outside.CountryCode);
            w.WriteString("localUserName", outside.LocalUserName);
            w.WriteBoolean("bannerShown", outside.BannerShown);
            w.WriteNumber("interstitialsShown", outside.InterstitialsShown);
            w.WriteBoolean("videoLoaded", outside.VideoLoaded);
            // OfReplay does not pass this count, so a replayed line has the default 0.
            w.WriteNumber("gamesServiceRows", gamesServiceRows);
            // Without run details the mode is written as classic, and the date and replay file
            // below become null.
            w.WriteString("mode", (replay?.Mode ?? GameMode.Classic).ToString().ToLowerInvariant());
            // Both branches write the key, so a run without a day has an explicit null rather than
            // a missing property.
            if (replay?.DailyDate is { } day) w.WriteString("dailyDate", DailyRound.Format(day));
            else w.WriteNull("dailyDate");
            w.WriteString("replayFile", replay?.ReplayFile);
            w.WriteBoolean("paused", scene.IsPaused);
            w.WriteString("panel", game.Parts.Menu.OpenPanel);
            // The pattern fails for a missing cursor and for one that is not shown; both give
            // null. A shown cursor is written column first: column 3, row 1 gives [3,1].
            if (game.Board.Cursor is { Shown: true } cursor)
            {
                w.WriteStartArray("cursor");
                w.WriteNumberValue(cursor.Column);
                w.WriteNumberValue(cursor.Row);
                w.WriteEndArray();
            }
            else
            {
                w.WriteNull("cursor");
            }

            w.WriteStartArray("board");
            // A null face is written as a JSON null instead of being skipped, which keeps the
            // positions of the faces after it.
            foreach (var face in BoardSnapshot.FrontFaces(scene)) w.WriteStringValue(face?.ToString());
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A replayed run's line: the game from the replay, what came from outside the game from its file.</summary>
    public static string OfReplay(Replay replay, ReplayOutcome outcome, string path) =>
        ToJson(outcome.Game, outcome.Swipes, Math.Max(outcome.Games, 1), outcome.PointsLandedThisGame, replay.Environment, new RunReplay(replay.Mode, replay.DailyDate, path));

    /// <summary>The run's mode, day and the file of its last game's replay.</summary>
    public sealed record RunReplay(GameMode Mode, DateOnly? DailyDate, string? ReplayFile);

    private static int CountPieces(Scene scene)
    {
        int n = 0;
        foreach (var o in scene.Objects)
        {
            // Destroyed objects can still be in the scene's list, so they are ruled out before the
            // MeshFader that marks a piece is looked up.
            if (!o.IsDestroyed && o.GetComponent<MeshFader>() is not null) n++;
        }

        return n;
    }
}
