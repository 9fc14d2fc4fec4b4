using System.Diagnostics;
using System.Text.Json;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Game.Board;
using Zentaro.Game.Services;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>The real program in its window, and the leaderboard panel fed by the real (embedded) services.</summary>
[Collection(InProcessCollection.Name)]
public sealed class ProgramWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-program-").FullName;

    [SkippableTheory]
    [InlineData(3)]
    [InlineData(8)]
    public async Task Screenshot_shows_each_cube_in_the_front_colour_of_the_json_board(int seed)
    {
        Requires.Display(display);
        string shot = Path.Combine(_dir, $"board{seed}.png");
        string program = Path.Combine(AppContext.BaseDirectory, "Zentaro.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        foreach (var a in new[] { program, "--screenshot", shot, "--frames", "240", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_dir, "data"), "--Ads:Enabled=false", "--Game:SwipeHintSeen=true" })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display.Display;
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        string stdout = await child.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await child.WaitForExitAsync(timeout.Token);
        string err = await errors;
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {err}");

        string last = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        using var json = JsonDocument.Parse(last);
        var board = json.RootElement.GetProperty("board").EnumerateArray().Select(e => Enum.Parse<DrawCubes.Face>(e.GetString()!)).ToArray();
        Assert.Equal(25, board.Length);
        Assert.Equal(0, json.RootElement.GetProperty("piecesAlive").GetInt32());

        // The window's camera as the game builds it: at (0, 0.9, −11), 55° at 540 × 960 (no banner strip: ads are off).
        var scene = new Zentaro.Engine.Scene();
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new System.Numerics.Vector3(0, 0.9f, -11);
        var cam = camera.AddComponent(new Zentaro.Engine.Camera { FieldOfView = 55 });
        var pixel = ReadImage(shot, out _, out _);
        var wrong = new List<string>();
        for (int c = 0; c < 5; c++)
        {
            for (int r = 0; r < 5; r++)
            {
                var (x, y) = PixelOf(cam, new System.Numerics.Vector3(1.1f * (c - 2), 1.1f * (r - 2), 0));
                var seen = NearestFace(pixel(x, y));
                if (seen != board[(5 * c) + r]) wrong.Add($"c {c} r {r} at ({x}, {y}): saw {seen}, JSON says {board[(5 * c) + r]}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [SkippableFact]
    public async Task Panel_lists_the_rows_of_the_table_the_real_server_serves()
    {
        Requires.Display(display);
        GameSession? session = null;
        try
        {
            // Open the panel once sign-in has shown the button (bottom centre, no banner strip below it), and look at
            // frame 150.
            var options = new WindowRunOptions(Frames: 150, AssetsDirectory: AssetsDirectory, InputScript: "click:270,868@100");
            WindowHost.Run(options, audio =>
            {
                session = GameSession.CreateAsync(5, new GameSettings { AdsEnabled = false }, Path.Combine(_dir, "data"), audio, new ScreenArea(0, 0, 540, 960))
                    .GetAwaiter().GetResult();
                var board = (Services.WebLeaderboardClient)session.Services!.WebLeaderboard;
                // One add after the other, each reply in before the next goes out, all before the first frame sends
                // the wake-up entry: every later reply holds both rows, whatever order they come back in.
                foreach (var (name, score, country) in new[] { ("Amy", 300, "FR"), ("Zoë", 250, "JP") })
                {
                    board.AddEntry(name, score, 10, country);
                    var clock = Stopwatch.StartNew();
                    while (board.PendingRequests > 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
                    {
                        session.Services.MainThread.RunPending();
                        Thread.Sleep(5);
                    }
                }

                return session.Shown;
            });

            var rows = session!.Services!.WebLeaderboard.SortedList();
            var canvas = session.Scene.Find("LeaderboardCanvas")!;
            Assert.True(canvas.ActiveFlag, "the leaderboard button did not open the panel");
            var items = session.Scene.Objects.Select(o => o.GetComponent<Item>()).OfType<Item>().Where(i => i.SceneObject.ActiveFlag).ToList();
            Assert.NotEmpty(items);
            // Exactly the served rows: no placeholders once the table is in, and no wake-up entry among them.
            var names = items.Select(i => i.uiUserName!.Value).ToList();
            Assert.Equal(["Amy", "Zoë"], rows.Select(r => r.Name));
            Assert.Equal(["Amy", "Zoë"], names.Order(StringComparer.Ordinal));
            Assert.Equal(2, session.Scene.Find("LeaderboardList")!.GetComponent<Zentaro.Engine.Ui.ScrollList>()!.PositionCount);
            var amy = items.Single(i => i.uiUserName!.Value == "Amy");
            Assert.Equal("FR", amy.uiIcon!.Picture);
            Assert.Equal("00300", amy.uiText!.Value);
            int rank = int.Parse(amy.uiRank!.Value.TrimEnd('.'), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("Amy", rows[rank - 1].Name);
        }
        finally
        {
            if (session is not null) await session.DisposeAsync();
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
