using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Headless;

/// <summary>
/// Pointer presses and releases that come before the same frame count as the same ones spread over frames: a tap
/// on a button clicks it, a flick on a cube turns it as the swipe does, a tap on a cube turns nothing.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class QuickPointerTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-quick-").FullName;

    [Theory]
    [InlineData("swipe:{0},{1}>{0},{2}@30", 1)]
    [InlineData("flick:{0},{1}>{0},{2}@30", 1)]
    // A flick that goes back to where it was pressed is a press without movement: no swipe.
    [InlineData("flick:{0},{1}>{0},{1}@30", 0)]
    [InlineData("tap:{0},{1}@30", 0)]
    // Two flicks before the same frame are two swipes; the second comes while the first turn runs and is not taken.
    // Flicks far enough apart (the first burst's pieces have fallen) turn a cube each.
    [InlineData("flick:{0},{1}>{0},{2}@30; flick:{0},{1}>{0},{2}@30", 1)]
    [InlineData("flick:{0},{1}>{0},{2}@30; flick:{3},{1}>{3},{2}@100", 2)]
    public void A_flick_turns_the_cube_as_the_swipe_does(string script, int turns)
    {
        // The middle cube, a point 90 pixels above it, and the cube to its left, as the 540 × 960 screen shows them.
        var scene = new Zentaro.Engine.Scene();
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 0.9f, -11);
        var view = camera.AddComponent(new Zentaro.Engine.Camera { FieldOfView = 55, ScreenSize = new Vector2(540, 960) });
        var s = view.WorldToScreenPoint(Vector3.Zero);
        int x = (int)MathF.Round(s.X), y = (int)MathF.Round(960 - s.Y);
        int left = (int)MathF.Round(view.WorldToScreenPoint(new Vector3(-1.1f, 0, 0)).X);
        scene.Dispose();

        var line = Run(string.Format(CultureInfo.InvariantCulture, script, x, y, y - 90, left));
        Assert.Equal(turns, line.GetProperty("turns").GetInt32());
    }

    [Theory]
    [InlineData("click:270,868@100")]
    [InlineData("tap:270,868@100")]
    public async Task A_tap_on_the_leaderboard_button_opens_the_panel(string script)
    {
        var options = Options(script);
        await using var session = await GameSession.CreateAsync(options.Seed, new Settings.GameSettings { AdsEnabled = false }, _dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        var line = JsonDocument.Parse(GameRun.Headless(session.Game, options, session.Clients).PlayHeadless()).RootElement;
        Assert.Equal("leaderboard", line.GetProperty("panel").GetString());
    }

    private CommandLine Options(string script) =>
        CommandLine.Parse(["--frames", "160", "--seed", "3", "--bot", "none", "--headless", "--data-dir", _dataDirectory, "--script", script]);

    private JsonElement Run(string script)
    {
        var options = Options(script);
        var game = GameSession.CreateOffline(options.Seed, _dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        try
        {
            return JsonDocument.Parse(GameRun.Headless(game, options).PlayHeadless()).RootElement.Clone();
        }
        finally
        {
            game.Scene.Dispose();
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
