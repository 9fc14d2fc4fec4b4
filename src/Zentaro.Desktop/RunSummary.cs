/*
 * Builds one JSON object as a string from three sources: the scene and stats reached through the
 * game refs, the static Data state, and the figures the caller passes in. ToJson writes the
 * properties in a fixed order and has CountPieces scan the scene for the pieces still there.
 * Values are read at the moment of the call, so it belongs after the last frame.
 */
using System.Text;
using System.Text.Json;
using Zentaro.Engine;
using Zentaro.Game;

namespace Zentaro.Desktop;

/// <summary>The one JSON line a run prints last: what the game did, for tests and people.</summary>
internal static class RunSummary
{
    public static string ToJson(GameSceneRefs game, int swipes, int games, int pointsLandedThisGame, int leaderboardRows, Services.DesktopAds? ads = null)
    {
        var scene = game.Scene;
        var stats = game.Stats;
        using var stream = new MemoryStream();
        // The writer buffers, and its disposal at the end of this block flushes the rest into the
        // stream, so the bytes may be taken only after it. Its default options do not indent,
        // which keeps the result on one line.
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
            w.WriteNumber("swipes", swipes);
            w.WriteNumber("turns", stats.TurnsStarted);
            w.WriteNumber("colourCubes", stats.ColourCubes);
            w.WriteNumber("orientationCubes", stats.OrientationCubes);
            w.WriteNumber("pieces", stats.PiecesCreated);
            w.WriteNumber("piecesAlive", CountPieces(scene));
            w.WriteNumber("tokensLanded", stats.PointsTokensLanded + stats.ClockTokensLanded);
            w.WriteNumber("pointsTokensLanded", stats.PointsTokensLanded);
            w.WriteNumber("pointsTokensLandedThisGame", pointsLandedThisGame);
            w.WriteNumber("clockTokensLanded", stats.ClockTokensLanded);
            w.WriteNumber("bodies", scene.Physics.BodyCount);
            w.WriteNumber("games", games);
            w.WriteNumber("leaderboardRows", leaderboardRows);
            w.WriteString("countryCode", Data.CountryCode);
            w.WriteString("localUserName", Data.LocalUserName);
            // With no ads object the three ad properties are still written, as false, 0 and false,
            // so a reader finds the same keys in each run.
            w.WriteBoolean("bannerShown", ads?.BannerShown ?? false);
            w.WriteNumber("interstitialsShown", ads?.InterstitialsShown ?? 0);
            w.WriteBoolean("videoLoaded", ads?.VideoLoaded ?? false);
            w.WriteStartArray("board");
            // A null face becomes a JSON null, so later faces keep their index in the array.
            foreach (var face in BoardSnapshot.FrontFaces(scene)) w.WriteStringValue(face?.ToString());
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Counts what the scene holds now, unlike the running total in stats.PiecesCreated. An object
    /// counts as a piece when it carries a MeshFader.
    /// </summary>
    private static int CountPieces(Scene scene)
    {
        int n = 0;
        foreach (var o in scene.Objects)
        {
            if (!o.IsDestroyed && o.GetComponent<MeshFader>() is not null) n++;
        }

        return n;
    }
}
