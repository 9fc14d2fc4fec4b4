using System.Text.Json;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Tests.Headless;

/// <summary>The run's line names the highlighted cell once the keys have shown the cursor.</summary>
[Collection(InProcessCollection.Name)]
public sealed class CursorLineTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-cursor-").FullName;

    [Theory]
    [InlineData(null, "null")]
    // The first key shows the cursor on the middle cube, the next ones move it.
    [InlineData("key:right@10", "[2,2]")]
    [InlineData("key:right@10; key:right@20; key:up@30", "[3,3]")]
    public void The_line_holds_the_cursor_cell(string? script, string expected)
    {
        string[] args = ["--frames", "60", "--seed", "3", "--bot", "none", "--headless", "--data-dir", _dataDirectory];
        if (script is not null) args = [.. args, "--script", script];
        var options = CommandLine.Parse(args);
        var game = GameSession.CreateOffline(options.Seed, _dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
        try
        {
            var line = JsonDocument.Parse(GameRun.Headless(game, options).PlayHeadless()).RootElement;
            Assert.Equal(expected, line.GetProperty("cursor").GetRawText());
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
