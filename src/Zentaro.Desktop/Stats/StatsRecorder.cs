using Microsoft.Data.Sqlite;
using Zentaro.Desktop.Replays;
using Zentaro.Engine;
using Zentaro.Game;

namespace Zentaro.Desktop.Stats;

/// <summary>
/// Puts every game that ends into the stats history: the game's own share of the scene's running totals (what
/// they grew by since the previous game ended), its length in game seconds and its swipes.
/// </summary>
public sealed class StatsRecorder : IDisposable
{
    private readonly StatsHistory _history;
    private readonly GameSceneRefs _game;
    private readonly RunRecording _recording;
    private readonly int[] _byFaceBefore = new int[6];
    private int _colourBefore;
    private int _orientationBefore;
    private int _pointsBefore;
    private int _clockBefore;
    private int _swipesBefore;

    private StatsRecorder(StatsHistory history, GameSceneRefs game, RunRecording recording)
    {
        _history = history;
        _game = game;
        _recording = recording;
        recording.GameEnded += OnGameEnded;
    }

    /// <summary>Keeps the recording's games in the history of <paramref name="dataDirectory"/>; null, after one log
    /// line, when no history can be kept there (the game goes on without).</summary>
    public static StatsRecorder? Attach(RunRecording recording, GameSceneRefs game, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(game);
        try
        {
            return new StatsRecorder(StatsHistory.Open(dataDirectory), game, recording);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No stats history this run: {e.Message}");
            return null;
        }
    }

    private void OnGameEnded(Replay replay)
    {
        var stats = _game.Stats;
        var byFace = new int[6];
        for (int f = 0; f < 6; f++) byFace[f] = stats.ColourCubesByFace[f] - _byFaceBefore[f];
        var record = new GameRecord(
            DateTime.UtcNow, replay.Mode, replay.DailyDate, replay.Score,
            _game.Scene.Time.Time - _recording.GameStartedAt,
            _recording.Swipes - _swipesBefore,
            stats.ColourCubes - _colourBefore,
            stats.OrientationCubes - _orientationBefore,
            byFace,
            stats.PointsTokensLanded - _pointsBefore,
            stats.ClockTokensLanded - _clockBefore);
        stats.ColourCubesByFace.CopyTo(_byFaceBefore, 0);
        (_colourBefore, _orientationBefore, _pointsBefore, _clockBefore, _swipesBefore) =
            (stats.ColourCubes, stats.OrientationCubes, stats.PointsTokensLanded, stats.ClockTokensLanded, _recording.Swipes);
        try
        {
            _history.Add(record);
        }
        catch (SqliteException e)
        {
            Log.Warning($"The game could not be added to the stats history '{_history.Path}': {e.Message}");
        }
    }

    public void Dispose()
    {
        _recording.GameEnded -= OnGameEnded;
        _history.Dispose();
    }
}
