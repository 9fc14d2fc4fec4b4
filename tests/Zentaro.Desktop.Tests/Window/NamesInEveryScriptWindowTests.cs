using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// Players' names in a real window: the leaderboard's rows and the name field draw Latin, Greek, Cyrillic, CJK,
/// Arabic and Hebrew names and an emoji with real glyphs, borrowed from the system's fonts where the bundled one has
/// none, and a code point no font has as a box.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class NamesInEveryScriptWindowTests(DisplayFixture display)
{
    /// <summary>A name in each script, and one of them beside an emoji.</summary>
    internal static readonly string[] Names =
    [
        "Zoë Łukasiewicz", "Νίκος Παπαδόπουλος", "Дмитрий Орлов", "李小龙", "محمد علي", "דוד כהן", "Zoë 李小龙 🎲",
    ];

    // The fonts of Debian's packages that the names need beyond the bundled one.
    private const string Packages = "apt-get install fonts-dejavu-core fonts-wqy-microhei fonts-symbola";

    private const string Typed = "Zoë 李小龙 🎲";

    [SkippableFact]
    public void Leaderboard_rows_and_the_name_field_draw_every_script_and_the_emoji_with_glyphs_where_the_names_are()
    {
        Requires.Display(display);
        RequireFontsFor([.. Names, Typed]);
        var shown = Show(Names, Typed);
        var blank = Show(new string[Names.Length], "");

        Assert.Empty(shown.Missing);
        Assert.Equal(0, shown.Boxes);
        Assert.True(shown.Glyphs > 0);
        // Measuring and drawing texts laid out before allocates nothing.
        Assert.Equal(0, shown.Allocated);
        // Nothing but the bundled font for the Latin name; the CJK name's glyphs come from another file.
        Assert.DoesNotContain(shown.Borrowed, b => "Zoë Łukasiewicz".Contains((char)b.Codepoint, StringComparison.Ordinal));
        Assert.Contains(shown.Borrowed, b => b.Codepoint == '李' && !b.Path.EndsWith("Nunito-Bold.ttf", StringComparison.Ordinal));
        for (int i = 0; i < Names.Length; i++)
        {
            int ink = Differing(shown, blank, shown.NameRects[i]);
            Assert.True(ink > 150, $"row {i + 1} ('{Names[i]}') drew only {ink} pixels where the name is");
        }

        int typed = Differing(shown, blank, shown.FieldRect);
        Assert.True(typed > 150, $"the name field drew only {typed} pixels of '{Typed}'");
    }

    [SkippableFact]
    public void A_code_point_no_font_has_is_drawn_as_a_box_and_the_rest_of_the_name_as_glyphs()
    {
        Requires.Display(display);
        // A private-use code point of the last plane: no font gives it a glyph. The heart's variation selector
        // (which asks for its emoji look) draws nothing, not a box.
        string unknown = "Zoë \u2764\uFE0F " + char.ConvertFromUtf32(0x10FFFD);
        var shown = Show([unknown], "");
        var plain = Show(["Zoë \u2764\uFE0F"], "");
        var blank = Show([""], "");

        Assert.Equal([0x10FFFD], shown.Missing);
        Assert.True(shown.Boxes > 0, "no box was drawn");
        // The box stands after the letters: the name's ink reaches further right than the letters' alone.
        int withBox = InkWidth(shown, blank, shown.NameRects[0]), letters = InkWidth(plain, blank, plain.NameRects[0]);
        Assert.True(withBox > letters + 8, $"the name with the box is {withBox} pixels wide, the letters alone {letters}");
    }

    private sealed record Shown(Color[] Pixels, int Width, List<Rectangle> NameRects, Rectangle FieldRect, int[] Missing, long Boxes, long Glyphs, List<(int Codepoint, string Path)> Borrowed, long Allocated);

    // The leaderboard panel with these names in its rows (and the name field above it holding the typed text), drawn
    // once the font's borrowed glyphs have arrived.
    private Shown Show(string[] names, string typed)
    {
        const int Width = 540, Height = 960;
        LeaderboardPanelRefs? panel = null;
        TextField? field = null;
        var shown = WindowHost.Run<Shown>(
            new WindowRunOptions(Width, Height, AssetsDirectory: AssetsDirectory),
            audio =>
            {
                Data.Initialise(new ScreenArea(0, 0, Width, Height));
                for (int i = 0; i < names.Length; i++)
                {
                    Data.usrnm[i] = names[i] ?? "";
                    Data.scrval[i] = (2400 - (111 * i)).ToString(CultureInfo.InvariantCulture);
                    Data.CntFlgLetterCode[i] = "FR";
                }

                var scene = new Scene(1, audio);
                AddCamera(scene);
                panel = LeaderboardPanel.Build(scene);
                panel.Canvas.SetActive(true);
                panel.List.ItemCount = names.Length;
                field = scene.CreateObject("NameField").AddComponent(new TextField
                {
                    Anchor = Anchor.Center,
                    Offset = new Vector2(0, 380),
                    Size = new Vector2(450, 70),
                    Caption = "Name",
                    Value = typed,
                    Layer = 100,
                });
                return Task.FromResult(WindowScene.Of(scene));
            },
            session =>
            {
                // The first frames place the rows and ask for the glyphs they lack; they arrive in a later one.
                Assert.True(BorrowedGlyphs.SystemFaces.Wait(TimeSpan.FromSeconds(60)), "the system's fonts were not read in time");
                for (int frame = 0; frame < 8; frame++) session.RunFrame(1 / 60f);
                Assert.True(Eventually.Until(() => !session.Font.Waiting, () => session.RunFrame(1 / 60f)), "the font still waits for glyphs");
                session.RunFrame(1 / 60f);

                Color[]? pixels = null;
                long allocated = -1;
                // Copies of the names: a text seen before is known by its content, not by the string object.
                string[] copies = [.. names.Select(n => new string((n ?? "").AsSpan()))];
                session.AfterDraw = () =>
                {
                    pixels = Screen(Width, Height);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    foreach (string name in copies)
                    {
                        var size = session.Font.Measure(name, 26);
                        session.Font.Draw(name, new Vector2(Width - size.X, 0), 26, Color.Blank);
                    }

                    allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                };
                session.Repaint();
                session.AfterDraw = null;
                var rects = new List<Rectangle>();
                for (int p = 0; p < names.Length; p++)
                {
                    var row = panel!.Rows.First(r => panel.List.PositionOf(r.SceneObject) == p);
                    rects.Add(UiLayout.Rect(row.uiUserName!, Width, Height));
                }

                var font = session.Font;
                return new Shown(pixels!, Width, rects, UiLayout.Rect(field!, Width, Height), [.. font.Missing], font.BoxesDrawn, font.GlyphsDrawn, [.. font.Borrowed], allocated);
            });
        Assert.NotNull(shown);
        if (Environment.GetEnvironmentVariable("ZENTARO_NAMES_PICTURE") is { Length: > 0 } picture && names.Length == Names.Length && typed.Length > 0)
        {
            Save(shown, Width, Height, picture);
        }

        return shown;
    }

    // Skips (or fails under CI) when no font of this machine has glyphs for some code point of the names.
    private static void RequireFontsFor(string[] texts)
    {
        Assert.True(BorrowedGlyphs.SystemFaces.Wait(TimeSpan.FromSeconds(60)), "the system's fonts were not read in time");
        var bundled = FontFace.Read(Path.Combine(AssetsDirectory, "fonts", "Nunito-Bold.ttf"), 0, out _);
        var faces = BorrowedGlyphs.SystemFaces.Result;
        var lacking = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                int c = rune.Value;
                if (Rune.IsWhiteSpace(rune) || bundled?.Has(c) == true || faces.Any(f => f.Has(c))) continue;
                lacking.Add($"U+{c:X4} {rune}");
            }
        }

        Requires.Part(lacking.Count == 0, $"No font of this machine has {string.Join(", ", lacking)}: {Packages}");
    }

    private static Color[] Screen(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) pixels[(y * width) + x] = Raylib.GetImageColor(image, x, y);
        }

        Raylib.UnloadImage(image);
        return pixels;
    }

    private static void Save(Shown shown, int width, int height, string path)
    {
        var image = Raylib.GenImageColor(width, height, Color.Black);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) Raylib.ImageDrawPixel(ref image, x, y, shown.Pixels[(y * width) + x]);
        }

        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private static IEnumerable<(int X, int Y)> Inside(Rectangle r, int width, int height)
    {
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(height, (int)(r.Y + r.Height)); y++)
        {
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(width, (int)(r.X + r.Width)); x++) yield return (x, y);
        }
    }

    private static bool Differs(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;

    private static int Differing(Shown shown, Shown blank, Rectangle r) =>
        Inside(r, shown.Width, shown.Pixels.Length / shown.Width).Count(p => Differs(shown.Pixels[(p.Y * shown.Width) + p.X], blank.Pixels[(p.Y * shown.Width) + p.X]));

    private static int InkWidth(Shown shown, Shown blank, Rectangle r)
    {
        int left = int.MaxValue, right = -1;
        foreach (var (x, y) in Inside(r, shown.Width, shown.Pixels.Length / shown.Width))
        {
            if (!Differs(shown.Pixels[(y * shown.Width) + x], blank.Pixels[(y * shown.Width) + x])) continue;
            left = Math.Min(left, x);
            right = Math.Max(right, x);
        }

        return right - left;
    }
}
