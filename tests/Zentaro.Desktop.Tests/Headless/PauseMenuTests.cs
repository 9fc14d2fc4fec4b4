/*
 * Plays one seeded greedy-bot game offline under different interruptions and checks the pause menu
 * frame by frame. Run builds the scene, plays until 700 game frames or a quit, and returns the
 * final JSON line, one Probe per frame and the quit flag. Paused frames add probes but no game
 * frames, so a paused run can hold more than 700. Script frames count from 1 and the list from 0:
 * Frames[120] is the probe of frame 121. Tests interfere through the script or through the each
 * callback, which receives the menu once the scene exists.
 */
using System.Text.Json;
using Zentaro.Game.Menus;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Headless;

/// <summary>The pause menu driven by scripted keys and focus changes, on seeded headless games.</summary>
[Collection(InProcessCollection.Name)]
public sealed class PauseMenuTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-pause-").FullName;

    // Frame after frame: whether the scene stood still, what was open, and the clock.
    private sealed record Probe(bool Paused, string? Panel, int TimeLeft);

    private (JsonElement Line, List<Probe> Frames, bool Quit) Run(string? script, Action<PauseMenu, long>? each = null)
    {
        string[] args = ["--frames", "700", "--seed", "42", "--bot", "greedy", "--headless", "--data-dir", _dataDirectory];
        if (script is not null) args = [.. args, "--script", script];
        var options = CommandLine.Parse(args);
        var game = GameSession.CreateOffline(options.Seed, _dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        try
        {
            var menu = game.Scene.FindComponent<PauseMenu>() ?? throw new InvalidOperationException("The game scene has no pause menu.");
            var frames = new List<Probe>();
            string line = GameRun.Headless(game, options).PlayHeadless(() =>
            {
                // The callback runs before the probe is recorded, so a change it makes can already
                // show in the probe of that same frame.
                each?.Invoke(menu, frames.Count + 1);
                // The clock is read from the static Data, not from this scene. Games running at
                // the same time would disturb it, and xUnit runs the classes of one collection one
                // after another.
                frames.Add(new Probe(game.Scene.IsPaused, menu.OpenPanel, Data.TimeLeft));
                return true;
            });
            // Clone detaches the element from its JsonDocument, and the quit flag is read before
            // the scene is disposed.
            return (JsonDocument.Parse(line).RootElement.Clone(), frames, game.Scene.QuitRequested);
        }
        finally
        {
            game.Scene.Dispose();
        }
    }

    /// <summary>
    /// The replay file is left out because it differs between runs that otherwise end alike.
    /// </summary>
    private static string Comparable(JsonElement line) =>
        string.Join(",", line.EnumerateObject().Where(p => p.Name != "replayFile").Select(p => p.ToString()));

    [Fact]
    public void Escape_opens_the_menu_and_stands_the_game_still_and_escape_again_goes_on_as_if_nothing_happened()
    {
        var plain = Run(null);
        var paused = Run("key:escape@100; key:escape@220");

        // The menu shows from the frame after the key until the second key, with the clock held.
        var during = paused.Frames.Skip(101).Take(118).ToList();
        // These are the probes of frames 102 to 219, the last one before the second Escape.
        Assert.All(during, p => Assert.Equal((true, "pause"), (p.Paused, p.Panel)));
        Assert.Single(during.Select(p => p.TimeLeft).Distinct());
        Assert.Equal((false, (string?)null), (paused.Frames[^1].Paused, paused.Frames[^1].Panel));

        // 700 game frames either way: the paused run is the plain one shifted by the pause.
        Assert.Equal(Comparable(plain.Line), Comparable(paused.Line));
        Assert.False(paused.Line.GetProperty("paused").GetBoolean());
        Assert.Equal(JsonValueKind.Null, paused.Line.GetProperty("panel").ValueKind);
    }

    [Fact]
    public void Losing_the_focus_pauses_and_resuming_counts_three_seconds_before_the_game_goes_on()
    {
        var plain = Run(null);
        var run = Run("focus:0@100; focus:1@150; key:enter@200");

        Assert.Equal((true, "pause"), (run.Frames[120].Paused, run.Frames[120].Panel));
        // Enter on the focused Resume closes the menu; the count then runs for three seconds (180 frames).
        var counting = run.Frames.Skip(202).Take(170).ToList();
        Assert.All(counting, p => Assert.Equal((true, "countdown"), (p.Paused, p.Panel)));
        Assert.Equal((false, (string?)null), (run.Frames[400].Paused, run.Frames[400].Panel));
        // The window covers frames 102 to 371: the lost focus, its return at 150, Enter at 200 and
        // most of the count. A single clock value shows that neither the returning focus nor the
        // closed menu starts the clock early.
        Assert.Single(run.Frames.Skip(101).Take(270).Select(p => p.TimeLeft).Distinct());
        Assert.Equal(Comparable(plain.Line), Comparable(run.Line));
    }

    [Fact]
    public void Without_pause_on_focus_loss_the_game_plays_on()
    {
        var run = Run("focus:0@100", each: (menu, frame) =>
        {
            // Set on the first frame, well before the focus goes at frame 100.
            if (frame == 1) menu.PauseOnFocusLoss = false;
        });
        Assert.DoesNotContain(run.Frames, p => p.Paused);
    }

    [Theory]
    [InlineData("key:ctrl+q@50")]
    // Escape, then up from Resume round to Quit, the last entry, and Enter.
    [InlineData("key:escape@40; key:up@44; key:enter@50")]
    public void Quit_quits_from_play_and_from_the_menu(string script)
    {
        var run = Run(script);
        Assert.True(run.Quit);
        // The deciding key comes on frame 50 in both scripts, so a run of 50 to 53 frames ended
        // through the quit and not at the 700-frame budget.
        Assert.InRange(run.Frames.Count, 50, 53);
    }

    [Fact]
    public void The_leaderboard_panel_stands_a_running_game_still_until_it_closes()
    {
        var run = Run(null, each: (menu, frame) =>
        {
            if (frame == 100) menu.LeaderboardOpened();
            if (frame == 300) menu.LeaderboardClosed();
        });
        // The panel closes in the callback of frame 300, before that frame's probe, so the check
        // stops at frame 299.
        Assert.All(run.Frames.Skip(100).Take(199), p => Assert.True(p.Paused));
        Assert.Single(run.Frames.Skip(100).Take(199).Select(p => p.TimeLeft).Distinct());
        Assert.False(run.Frames[^1].Paused);
    }

    [Fact]
    public void The_menu_opens_its_pages_and_back_returns_to_it()
    {
        // One Down after the return from settings reaches How to play only because the focus comes
        // back to the Settings entry; from Resume it would open settings again.
        var run = Run("key:escape@40; key:down@44; key:enter@46; key:escape@60; key:down@64; key:enter@66; key:escape@80; key:escape@90");
        Assert.Equal("settings", run.Frames[50].Panel);
        Assert.Equal("pause", run.Frames[62].Panel);
        Assert.Equal("howToPlay", run.Frames[70].Panel);
        Assert.Equal("pause", run.Frames[85].Panel);
        Assert.Null(run.Frames[95].Panel);
        // Six frames after the last Escape the game is running, so no three-second count follows
        // here.
        Assert.False(run.Frames[95].Paused);
    }

    [Fact]
    public void The_first_run_hint_shows_until_the_first_turn_and_is_remembered_once()
    {
        int dismissed = 0;
        var shown = new List<bool>();
        SwipeHint? hint = null;
        var run = Run(null, each: (menu, frame) =>
        {
            if (frame == 1)
            {
                hint = menu.Scene.FindComponent<SwipeHint>()!;
                hint.Seen = false;
                hint.Dismissed = () => dismissed++;
            }

            shown.Add(hint!.Showing);
        });

        Assert.True(run.Line.GetProperty("turns").GetInt32() > 0);
        // The search starts at the third probe, which gives the hint two frames to appear. A
        // result of 2 means it was not showing by then, and -1 that it never went away; both fail
        // the next check.
        int firstHidden = shown.IndexOf(false, 2);
        Assert.True(firstHidden > 2, "the hint never showed");
        Assert.DoesNotContain(true, shown.Skip(firstHidden));
        Assert.Equal(1, dismissed);
    }

    public void Dispose()
    {
        try
        {
            // A failed delete, for example of a file still in use, is swallowed so that cleanup
            // cannot fail the test; the directory then stays behind.
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
