using Microsoft.Data.Sqlite;
using Zentaro.Desktop.Replays;
using Zentaro.Engine;
using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Stats;

/// <summary>
/// Puts every game that ends into the stats history: the game's own share of the scene's running totals (what
/// they grew by since the previous game ended), its length in game seconds, its swipes and its longest line (as the
/// results card tallied it). It is also where the scene's stats page reads the history. The history is opened and
/// written on a worker (its own <see cref="WriteQueue"/>, so the connection is used by one write at a time, in
/// order); a read waits for the writes asked for before it.
/// </summary>
public sealed class StatsRecorder : IStatsSource, IDisposable
{
    private readonly string _dataDirectory;
    private readonly WriteQueue _writes = new("the stats history");
    // Set by the opening write; read after it by later writes, or on the frame's thread once the queue is waited for.
    private StatsHistory? _history;
    private Exception? _openFailure;
    private int _failureReported;
    private readonly GameSceneRefs _game;
    private readonly RunRecording _recording;
    private readonly ResultsCard? _card;
    private readonly int[] _byFaceBefore = new int[6];
    private int _colourBefore;
    private int _orientationBefore;
    private int _pointsBefore;
    private int _clockBefore;
    private int _swipesBefore;

    private StatsRecorder(string dataDirectory, GameSceneRefs game, RunRecording recording)
    {
        _dataDirectory = dataDirectory;
        _game = game;
        _recording = recording;
        recording.GameEnded += OnGameEnded;
        if (game.Parts.StatsPage is { } page) page.Source = this;
        _card = game.Parts.Results;
        _writes.Enqueue(Open);
    }

    /// <summary>
    /// Keeps the recording's games in the history of <paramref name="dataDirectory"/>, opened now on a worker so that
    /// the first game's end finds it ready; when no history can be kept there, that is one log line (when a game
    /// ends or the history is read) and the game goes on without.
    /// </summary>
    public static StatsRecorder Attach(RunRecording recording, GameSceneRefs game, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(game);
        return new StatsRecorder(dataDirectory, game, recording);
    }

    private void Open()
    {
        try
        {
            _history = StatsHistory.Open(_dataDirectory);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _openFailure = e;
        }
    }

    // Only after the opening write: inside a later write, or once the queue has been waited for.
    private StatsHistory? History()
    {
        if (_history is null && _openFailure is { } e && Interlocked.Exchange(ref _failureReported, 1) == 0)
        {
            Log.Warning($"No stats history this run: {e.Message}");
        }

        return _history;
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
            stats.ClockTokensLanded - _clockBefore,
            _card?.Results.LongestLine ?? 0);
        stats.ColourCubesByFace.CopyTo(_byFaceBefore, 0);
        (_colourBefore, _orientationBefore, _pointsBefore, _clockBefore, _swipesBefore) =
            (stats.ColourCubes, stats.OrientationCubes, stats.PointsTokensLanded, stats.ClockTokensLanded, _recording.Swipes);
        _writes.Enqueue(() => Add(record));
    }

    private void Add(GameRecord record)
    {
        if (History() is not { } history) return;
        try
        {
            history.Add(record);
        }
        catch (SqliteException e)
        {
            Log.Warning($"The game could not be added to the stats history '{history.Path}': {e.Message}");
        }
    }

    public StatsFigures? Read(int recentGames)
    {
        _writes.Wait();
        if (History() is not { } history) return null;
        try
        {
            return history.Figures(recentGames);
        }
        catch (SqliteException e)
        {
            Log.Warning($"The stats history '{history.Path}' could not be read: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        _recording.GameEnded -= OnGameEnded;
        if (_game.Parts.StatsPage is { } page && ReferenceEquals(page.Source, this)) page.Source = null;
        _writes.Wait();
        _history?.Dispose();
    }
}
