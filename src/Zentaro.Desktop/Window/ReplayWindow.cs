using System.Numerics;
using Zentaro.Desktop.Replays;
using Zentaro.Desktop.Runs;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Replays;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Window;

/// <summary>
/// --replay FILE in the window: the kept game plays again in its own scene, with no network and its own data
/// folder, at the speed --replay-speed gives (the viewer's keys change it). A file that cannot be played is said
/// in the window (and on standard error) instead, and the program ends with exit code 2 when the window closes.
/// </summary>
internal static class ReplayWindow
{
    /// <param name="speed">The speed the replay starts at (1, 2 or 4).</param>
    /// <param name="closeAtEnd">Close the window a moment after the replay ends, its own game played out of sight first (the game's "Watch replay").</param>
    /// <param name="frames">Stop after this many window frames (null: when the window closes).</param>
    /// <param name="screenshotPath">After the last frame, save what the window shows to this PNG file.</param>
    /// <param name="live">The display and sound settings the window follows (null: the defaults).</param>
    public static int Run(string path, string dataDirectory, int speed, bool closeAtEnd, long? frames, string? screenshotPath, Settings.LiveSettings? live = null)
    {
        Replay? replay = null;
        string? problem = null;
        try
        {
            replay = ReplayFile.Read(path, BuildIdentity.Current);
        }
        catch (ReplayFileException e)
        {
            problem = e.Message;
            Console.Error.WriteLine(problem);
        }

        RaylibLog.Install();
        var playback = new ReplayPlayback(speed) { CloseAtEnd = closeAtEnd };
        var windowOptions = new WindowRunOptions(Frames: frames, ScreenshotPath: screenshotPath, Playback: replay is null ? null : playback, Live: live);
        var folder = Directory.CreateTempSubdirectory("zentaro-replay-");
        GameSceneRefs? game = null;
        Scene? shown = null;
        try
        {
            shown = WindowHost.Run(windowOptions, audio =>
            {
                if (replay is null) return Task.FromResult(WindowScene.Of(ProblemScene(Wrap(problem ?? "", 38))));
                // The games before the file's own play out of sight while the window waits (silently, off the window's thread).
                return Task.Run(() =>
                {
                    var sound = new QuietAudio(audio) { Quiet = closeAtEnd };
                    game = ReplayScene.Build(replay, folder.FullName, sound);
                    var player = new ReplayPlayer(replay, game);
                    if (closeAtEnd) SkipToOwnGame(replay, player, game.Scene);
                    sound.Quiet = false;
                    playback.Player = player;
                    return WindowScene.Of(game);
                });
            })?.Scene;
            if (replay is null || game is null || playback.Player is not { } player) return 2;
            if (screenshotPath is not null || frames is not null || (closeAtEnd && player.Finished))
            {
                var outcome = new ReplayOutcome(game, Data.CurrentScore, player.Games, player.Swipes, player.PointsLandedThisGame);
                Console.WriteLine(RunSummary.OfReplay(replay, outcome, RunRecording.ShownPath(dataDirectory, path)));
            }

            return 0;
        }
        finally
        {
            shown?.Dispose();
            // The replayed game's score and best go to the scratch folder on workers: let them land first.
            WriteQueue.WaitAll();
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // A file of a whole run holds it from the first frame: the games before the one the file was kept for are played
    // through at once. A file of one game starts at the card of the game before it, which is passed over the same
    // way. The window shows the file's own game from its start.
    private static void SkipToOwnGame(Replay replay, ReplayPlayer player, Scene scene)
    {
        if (replay.Game <= 1) return;
        var driver = new FrameDriver(scene).AddBoth(new ReplayInput(player));
        while (!player.Finished && !(player.Games >= replay.Game - 1 && Data.GameOver == GamePhase.Playing)) driver.Run(0);
    }

    // Plays through the window's sound device unless told to keep quiet.
    private sealed class QuietAudio(Zentaro.Engine.Audio.IAudioBackend inner) : Zentaro.Engine.Audio.IAudioBackend
    {
        public bool Quiet { get; set; }

        public void Play(Zentaro.Engine.Audio.AudioSource source)
        {
            if (!Quiet) inner.Play(source);
        }
    }

    // The message on lines that fit the narrowest window; a long word (a path) breaks where it must.
    private static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (string word in text.Split(' '))
        {
            for (string rest = word; rest.Length > 0;)
            {
                if (line.Length > 0 && line.Length + 1 + Math.Min(rest.Length, width) > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }

                string piece = rest.Length > width ? rest[..width] : rest;
                if (line.Length > 0) line.Append(' ');
                line.Append(piece);
                rest = rest[piece.Length..];
            }
        }

        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    private static Scene ProblemScene(string message)
    {
        var scene = new Scene();
        scene.CreateObject("ReplayProblem").AddComponent(new Text
        {
            Value = message,
            Anchor = Anchor.Center,
            Size = new Vector2(480, 260),
            FontSize = 22,
            Color = new Color(1, 0.85f, 0.4f, 1),
        });
        return scene;
    }
}
