using Raylib_cs;
using Xunit.Abstractions;
using Zentaro.Desktop.Window;
using Zentaro.Game.Rules;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// Clock tokens fly to the time and land on it: drawn as they land, none may cover the time's digits, and each
/// still pays its two seconds.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class TokenDockingWindowTests(DisplayFixture display, ITestOutputHelper output) : IDisposable
{
    private const int Width = 540, Height = 960;

    private readonly string _dir = Directory.CreateTempSubdirectory("zentaro-token-docking-").FullName;

    [SkippableFact]
    public void Clock_tokens_land_beside_the_time_digits_and_still_pay()
    {
        Requires.Display(display);
        var seen = WindowHost.Run<Seen>(
            new WindowRunOptions(Width: Width, Height: Height, AssetsDirectory: AssetsDirectory),
            audio => Task.FromResult(WindowScene.Of(GameSession.CreateOffline(3, _dir, audio, new ScreenArea(0, 0, Width, Height)))),
            (WindowSession session) =>
            {
                var game = session.Content.Game!;
                for (int i = 0; i < 20; i++) session.RunFrame(1 / 60f);

                // The bottom row blows up as an orientation line: five clock tokens fly the longest way to the time.
                var matrix = new int[5, 5];
                for (int c = 0; c < 5; c++) matrix[c, 0] = (int)BlowUpCode.OrientationMatch;
                Data.ColorMatrix = game.Board.GetBoardValues();
                long landedBefore = game.Stats.ClockTokensLanded;
                game.Board.BlowUpCube(matrix);

                var result = new Seen();
                session.AfterDraw = () => result.Look(session.Renderer.Tokens);
                for (int i = 0; i < 90; i++) session.RunFrame(1 / 60f);
                session.AfterDraw = null;
                result.Landed = game.Stats.ClockTokensLanded - landedBefore;
                return result;
            });

        Assert.NotNull(seen);
        foreach (string line in seen.Lines) output.WriteLine(line);
        Assert.Equal(5, seen.Landed);
        Assert.True(seen.FramesNearDigits > 0, "no token came near the time's digits");
        Assert.True(seen.CoveredPixels == 0, $"tokens covered {seen.CoveredPixels} pixels of the time's digits:\n{string.Join('\n', seen.Lines)}");
    }

    /// <summary>What the frames showed: how near the tokens came to the digits, and how much of them they hid.</summary>
    private sealed class Seen
    {
        public List<string> Lines { get; } = [];

        public int FramesNearDigits { get; private set; }

        public int CoveredPixels { get; private set; }

        public long Landed { get; set; }

        // The clock token's red rim as drawn, and nothing else in the digits' box at this time of the game
        // (the digits are white, their shadow dark, the background blue).
        private static bool IsRim(Raylib_cs.Color c) => c.R > 140 && c.G < 100 && c.B < 100;

        public void Look(IReadOnlyList<SceneRenderer.DockedToken> tokens)
        {
            if (tokens.Count == 0) return;
            var clear = tokens[0].Clear;
            float nearest = tokens.Min(t => Distance(t, clear));
            if (nearest > 3 * tokens[0].Radius) return;
            FramesNearDigits++;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                int rim = 0;
                for (int y = (int)clear.Y; y < (int)(clear.Y + clear.Height); y++)
                {
                    for (int x = (int)clear.X; x < (int)(clear.X + clear.Width); x++)
                    {
                        if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && IsRim(Raylib.GetImageColor(image, x, y))) rim++;
                    }
                }

                CoveredPixels += rim;
                Lines.Add($"{tokens.Count} tokens, nearest {nearest:F1} px from the digits, scales {string.Join(' ', tokens.Select(t => t.Scale.ToString("F2")))}: {rim} rim pixels in the digits");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        private static float Distance(SceneRenderer.DockedToken t, Rectangle r)
        {
            float dx = Math.Max(Math.Max(r.X - t.Centre.X, 0), t.Centre.X - (r.X + r.Width));
            float dy = Math.Max(Math.Max(r.Y - t.Centre.Y, 0), t.Centre.Y - (r.Y + r.Height));
            return MathF.Sqrt((dx * dx) + (dy * dy));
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
