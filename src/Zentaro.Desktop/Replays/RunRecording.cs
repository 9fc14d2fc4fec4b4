using Zentaro.Desktop.Runs;
using Zentaro.Engine;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Replays;

/// <summary>
/// Records a host's run and keeps its games in the data directory: each game is saved when its end has been
/// handled (the score saved and posted), and <see cref="Finish"/> saves the game the run stops in, ended or not,
/// with what the services said by then. The files are written on a worker (<see cref="ReplayLibrary.Writes"/>),
/// so the frame that ends a game does not wait for the disk.
/// </summary>
public sealed class RunRecording : IFrameObserver
{
    private readonly ReplayRecorder _recorder;
    private readonly ReplayLibrary _library;
    private int _ended;
    private int _lastPhase;
    // The save of the game that ended last, which the save at the run's end replaces.
    private Task<string?>? _endedSave;
    private string? _lastReplayPath;
    // Saves on their way to the disk, oldest first; each gives the file's path, or null when it was not written.
    private readonly Queue<Task<string?>> _saving = new();
    private readonly string _dataDirectory;
    private readonly Scene _scene;

    public RunRecording(GameSceneRefs game, GameMode mode, DateOnly? dailyDate, bool onlineScene, float step, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(game);
        _recorder = new ReplayRecorder(game, mode, dailyDate, onlineScene, step);
        _scene = game.Scene;
        _library = new ReplayLibrary(dataDirectory);
        _dataDirectory = dataDirectory;
        Mode = mode;
        DailyDate = dailyDate;
    }

    public GameMode Mode { get; }

    public DateOnly? DailyDate { get; }

    /// <summary>The file of the game saved last (a full path); null before one was. Waits for saves under way.</summary>
    public string? LastReplayPath
    {
        get
        {
            foreach (var save in _saving) save.Wait();
            Collect();
            return _lastReplayPath;
        }
    }

    /// <summary>The file of the game saved last as the run's line names it (see <see cref="ShownPath"/>).</summary>
    public string? LastReplayShown => LastReplayPath is null ? null : ShownPath(_dataDirectory, LastReplayPath);

    /// <summary>
    /// A replay's path as a run's line shows it: inside the data directory relative to it, so that the same game
    /// gives the same line whichever data directory it was played in; elsewhere in full.
    /// </summary>
    public static string ShownPath(string dataDirectory, string path)
    {
        string full = Path.GetFullPath(path);
        string relative = Path.GetRelativePath(Path.GetFullPath(dataDirectory), full);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? full : relative;
    }

    /// <summary>The replay saved last.</summary>
    public Replay? LastReplay { get; private set; }

    /// <summary>Told of every game when its end has been handled; its file is then on its way to the disk.</summary>
    public event Action<Replay>? GameEnded;

    /// <summary>Told (in a later frame, on the frame's thread) of each file written, with its full path.</summary>
    public event Action<string>? ReplayKept;

    /// <summary>Game time at which the running (or last) game began: 0, or the frame try-again took effect.</summary>
    public double GameStartedAt { get; private set; }

    /// <summary>Touches that ended so far.</summary>
    public int Swipes => _recorder.Swipes;

    public void BeforeFrame(float step) => _recorder.BeforeFrame(step);

    void IFrameObserver.BeforeFrame(float step, bool mayBeLast) => BeforeFrame(step);

    void IFrameObserver.AfterFrame(bool paused) => AfterFrame();

    /// <summary>A click the host delivers before the next frame.</summary>
    public void Click(SceneObject button) => _recorder.Click(button);

    /// <summary>Records the frame that ran, and saves the game whose end it handled.</summary>
    public void AfterFrame()
    {
        Collect();
        _recorder.AfterFrame();
        int phase = Data.GameOver;
        if (phase == GamePhase.Playing && Data.TimeLeft <= GameEndWarmup.SecondsBeforeEnd) GameEndWarmup.Start();
        // Try-again can pass through phase 3 and back to 0 inside one frame, so any return to play starts a game.
        if (_lastPhase != GamePhase.Playing && phase == GamePhase.Playing) GameStartedAt = _scene.Time.Time;
        if (phase == GamePhase.EndHandled && _lastPhase != GamePhase.EndHandled)
        {
            _ended++;
            _endedSave = null;
            // Saved whoever listens: with no listener, `?.` would not evaluate the argument.
            var replay = Save(EnvironmentNow());
            GameEnded?.Invoke(replay);
        }

        _lastPhase = phase;
    }

    /// <summary>Events the recording holds now: those of the game being played.</summary>
    public int EventsHeld => _recorder.EventCount;

    /// <summary>
    /// Saves the game the run stops in: the one that ended (again, with all frames) or the one running; returns once
    /// every replay of the run is written. A game that began in the run's last frame (try-again that started a run in
    /// another mode) has nothing to keep.
    /// </summary>
    public void Finish(ReplayEnvironment environment)
    {
        bool over = GamePhase.IsOver(Data.GameOver);
        if (_recorder.GameFrames > (over || _recorder.Start is null ? 0 : 1)) Save(environment);
        _ = LastReplayPath;
    }

    /// <summary>The player's name and country as the services gave them so far.</summary>
    public static ReplayEnvironment EnvironmentNow(int leaderboardRows = 0) =>
        new(LocalUserName: Data.LocalUserName, CountryCode: Data.CountryCode, LeaderboardRows: leaderboardRows);

    // The game that ended last is saved again by Finish, with more frames and the services' last answers: that
    // file replaces the first one.
    private Replay Save(ReplayEnvironment environment)
    {
        bool over = GamePhase.IsOver(Data.GameOver);
        var replay = _recorder.ToReplay(over ? _ended : _ended + 1, Data.CurrentScore, environment);
        var saving = _library.SaveLater(replay, finished: over, replaces: over ? _endedSave : null);
        if (over) _endedSave = saving;
        _saving.Enqueue(saving);
        LastReplay = replay;
        return replay;
    }

    // Takes the saves that are done, in order: a file that could not be written (logged) leaves the last one named.
    private void Collect()
    {
        while (_saving.TryPeek(out var save) && save.IsCompleted)
        {
            _saving.Dequeue();
            if (save.Result is not { } path) continue;
            _lastReplayPath = path;
            ReplayKept?.Invoke(path);
        }
    }
}
