/*
 * Turns one scene view into 2D drawing calls, once per call to Draw. Draw first paints the
 * projected 3D texts, then walks the active objects to collect widgets, scroll lists and the
 * focused control, sorts the widgets by layer, and sends each through DrawWidget. Widgets owned by
 * a scroll list are clipped to that list, and the outline of a focused list comes last, on top.
 * The collected lists, focus and time are fields rebuilt on each Draw, while Hovered, Pressed,
 * ShowDiagnostics, Palette and Symbols keep what the caller last set. Plots, menu controls and
 * text fitting are delegated to helpers that share the same font.
 */
using System.Numerics;
using Raylib_cs;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.SceneParts;
using Camera = Zentaro.Engine.Camera;
using Color = Raylib_cs.Color;
using Image = Zentaro.Engine.Ui.Image;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Draws the flat part of the frame: 3D texts at their projected positions and the widgets (canvas panels, lists,
/// images, texts, buttons) in layer order, each only while its object is active in the scene.
/// </summary>
internal sealed class HudRenderer(GameFont font, FlagPictures flags) : IDisposable
{
    /// <summary>
    /// Order is the widget's place in the walk over the scene. List.Sort is not stable, so widgets
    /// of equal layer would change places without it.
    /// </summary>
    private readonly List<(Widget Widget, int Order)> _widgets = [];
    private readonly List<ScrollList> _lists = [];
    private readonly TextFit _fit = new(font);
    private readonly Text3DLayout _texts3D = new(font);

    /// <summary>Whether the view's diagnostic text is shown.</summary>
    public bool ShowDiagnostics { get; set; }

    private readonly MenuWidgetRenderer _menu = new(font);
    private readonly PlotRenderer _plots = new(font);
    private Control? _focused;
    private double _time;

    /// <summary>The control with the keyboard focus as the last frame drew it (the banner's is drawn by its strip).</summary>
    public Control? Focused => _focused;

    /// <summary>The palette that plots and chips draw face colours in.</summary>
    public Settings.FacePaletteName Palette
    {
        // The plot renderer holds the only copy, so plots and the chips in DrawImage cannot
        // disagree about the palette.
        get => _plots.Palette;
        set => _plots.Palette = value;
    }

    /// <summary>Whether face-coloured chips and bars carry the faces' symbols.</summary>
    public bool Symbols
    {
        get => _plots.Symbols;
        set => _plots.Symbols = value;
    }

    /// <summary>The control under the pointer, drawn lighter.</summary>
    public Control? Hovered { get; set; }

    /// <summary>The control held down, drawn pressed.</summary>
    public Control? Pressed { get; set; }

    /// <summary>
    /// Must run inside a Raylib drawing frame. Without a camera only the 3D texts are left out, and
    /// the widgets are still drawn.
    /// </summary>
    public void Draw(SceneView view, Camera? camera, int width, int height)
    {
        var scene = view.Scene;
        float scale = UiLayout.Scale(width, height);
        if (camera is not null) DrawTexts3D(scene, camera, width, height);

        // The two lists are reused from frame to frame, so they must be emptied before the walk or
        // last frame's widgets would be drawn again.
        _widgets.Clear();
        _lists.Clear();
        _focused = null;
        _time = scene.Time.RealTime;
        int order = 0;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
            {
                // When several enabled stacks have a focus, the last one in scene order wins. With
                // none, the null set above stands.
                if (c is PanelStack { Enabled: true, Focused: { } focused }) _focused = focused;
                if (c is not Widget w) continue;
                _widgets.Add((w, order++));
                if (w is ScrollList list) _lists.Add(list);
            }
        }

        // Stable by layer, then by creation order.
        _widgets.Sort(static (a, b) => a.Widget.Layer != b.Widget.Layer ? a.Widget.Layer.CompareTo(b.Widget.Layer) : a.Order.CompareTo(b.Order));
        // All lists are laid out before the first rectangle is taken, because a list's rows may
        // come before the list itself in the drawing order.
        foreach (var list in _lists) list.Layout();

        foreach (var (w, _) in _widgets)
        {
            var rect = UiLayout.Rect(w, width, height);
            ScrollList? clip = null;
            foreach (var list in _lists)
            {
                // There is no early exit, so if more than one list claims the widget, the last one
                // found does the clipping.
                if (list.OwnsWidget(w)) clip = list;
            }

            if (clip is not null)
            {
                var r = UiLayout.Rect(clip, width, height);
                // A row wholly above or below its list is skipped; one that only touches the edge
                // is still drawn. The skip must stay ahead of BeginScissorMode, or the scissor
                // would be left open for the next widget.
                if (rect.Y + rect.Height < r.Y || rect.Y > r.Y + r.Height) continue;
                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            }

            // The diagnostic text is caught here even when hidden, so that it never falls through
            // to DrawWidget and appears as an ordinary text.
            if (ReferenceEquals(w, view.DiagnosticText))
            {
                if (ShowDiagnostics) DrawDiagnostics(view.DiagnosticText, width, height, scale);
            }
            else
            {
                DrawWidget(w, rect, w.OverBoard ? UiLayout.Scale(w, width, height) : scale);
            }

            if (clip is not null) Raylib.EndScissorMode();
        }

        // Drawn after the whole loop because the rows are widgets of their own and would otherwise
        // cover the outline. The activity check is needed since a stack can keep its focus on a
        // list whose object is inactive.
        if (_focused is ScrollList focusedList && focusedList.SceneObject.ActiveInScene) DrawListFocus(focusedList, width, height, scale);
    }

    // Over the rows: an outline round the list with the focus, and round the row it selected.
    private void DrawListFocus(ScrollList list, int width, int height, float scale)
    {
        var r = UiLayout.Rect(list, width, height);
        _menu.DrawFocus(r, scale, radius: 0.04f);
        // A selection outside the list's positions leaves just the outline round the list.
        if (list.Selected < 0 || list.Selected >= list.PositionCount) return;
        float rowHeight = list.RowHeight * scale;
        // Scrolling is in unscaled units, so it is subtracted before scaling: row 3 of height 50,
        // scrolled by 40 at scale 2, starts (150 - 40) * 2 = 220 pixels below the list's top.
        float top = r.Y + (((list.Selected * list.RowHeight) - list.ScrollPosition) * scale);
        // Clips the highlight of a row that is partly scrolled out. The list's own outline is
        // drawn before this, so it is not cut.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        var row = new Rectangle(r.X + (6 * scale), top + (4 * scale), r.Width - (12 * scale), rowHeight - (8 * scale));
        Raylib.DrawRectangleRounded(row, 0.25f, 8, new Color(255, 196, 70, 60));
        _menu.DrawFocus(row, scale, radius: 0.25f);
        Raylib.EndScissorMode();
    }

    private void DrawTexts3D(Scene scene, Camera camera, int width, int height)
    {
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInScene || o.GetComponent<Text3D>() is not { } t || !_texts3D.TryPlace(camera, t, width, height, out var rect, out float size)) continue;
            var pos = new Vector2(rect.X, rect.Y);
            font.Draw(t.Value, pos + new Vector2(0, size * 0.06f), size, new Color(0, 0, 0, 90));
            font.Draw(t.Value, pos, size, MeshCache.Convert(t.Color));
        }
    }

    private void DrawWidget(Widget w, Rectangle rect, float scale)
    {
        // Cases are tried from the top, so the general Control case has to stay last. The empty
        // banner case stops a banner button from reaching it, and a widget matching no case draws
        // nothing.
        switch (w)
        {
            case Canvas:
                Raylib.DrawRectangleRounded(Grow(rect, 6 * scale), 0.06f, 10, new Color(0, 0, 0, 70));
                Raylib.DrawRectangleRounded(rect, 0.05f, 10, MeshCache.Convert(w.Color));
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.05f, 10, 2 * scale, new Color(255, 255, 255, 40));
                break;
            case ScrollList list:
                if (w.Color.A > 0) Raylib.DrawRectangleRounded(rect, 0.03f, 8, MeshCache.Convert(w.Color));
                DrawScrollbar(list, rect, scale);
                break;
            case Image image:
                DrawImage(image, rect);
                break;
            case Plot plot:
                _plots.Draw(plot, rect, scale);
                break;
            case Text text:
                float size = UiLayout.TextPixels(text.FontSize, scale);
                // The shadow is for light texts only: channels of 0.7 each add up to 2.1 and get
                // one, 0.5 each give 1.5 and do not.
                DrawText(_fit.Fit(text, text.Value, size, rect.Width), size, text.Alignment, rect, MeshCache.Convert(text.Color), shadow: text.Color.R + text.Color.G + text.Color.B > 1.8f);
                break;
            case Button button:
                DrawButton(button, rect, scale);
                if (ReferenceEquals(_focused, button)) _menu.DrawFocus(rect, scale, radius: 0.5f);
                break;
            case Zentaro.Game.Services.BannerButton:
                break;
            case Control control:
                _menu.Draw(control, rect, scale, ReferenceEquals(Hovered, control), ReferenceEquals(Pressed, control), ReferenceEquals(_focused, control), _time);
                break;
        }
    }

    // A thin bar just right of the list: the thumb's length is the share of the list in view, its place the scroll.
    private static void DrawScrollbar(ScrollList list, Rectangle rect, float scale)
    {
        float content = list.PositionCount * list.RowHeight;
        // Nothing to scroll means no bar, and the return also keeps both divisions below from
        // dividing by zero.
        if (list.MaxScroll <= 0 || content <= 0) return;
        float barWidth = 5 * scale;
        var track = new Rectangle(rect.X + rect.Width + (4 * scale), rect.Y, barWidth, rect.Height);
        // With 20 rows of 50 and a list 400 high, the thumb takes 400 / 1000 of the track, but
        // never less than 24 scaled units.
        float thumbHeight = Math.Max(track.Height * list.Size.Y / content, 24 * scale);
        // The thumb travels only the length it leaves free, so at MaxScroll its lower end meets
        // the track's: a 160 thumb on a 400 track, scrolled halfway, sits 120 down.
        float thumbY = track.Y + ((track.Height - thumbHeight) * list.ScrollPosition / list.MaxScroll);
        Raylib.DrawRectangleRounded(track, 1f, 6, new Color(255, 255, 255, 30));
        Raylib.DrawRectangleRounded(new Rectangle(track.X, thumbY, barWidth, thumbHeight), 1f, 6, new Color(255, 255, 255, 150));
    }

    private void DrawImage(Image image, Rectangle rect)
    {
        var tint = MeshCache.Convert(image.Color);
        if (flags.Get(image.Picture) is { } tex)
        {
            // Fit the picture inside the rectangle, keeping its shape.
            float k = Math.Min(rect.Width / tex.Width, rect.Height / tex.Height);
            // The smaller ratio wins and the rest is split evenly: a 200 × 100 picture in a 90 ×
            // 90 rectangle gets k = 0.45, becomes 90 × 45 and starts 22.5 down.
            var dest = new Rectangle(rect.X + ((rect.Width - (tex.Width * k)) / 2), rect.Y + ((rect.Height - (tex.Height * k)) / 2), tex.Width * k, tex.Height * k);
            Raylib.DrawRectangleRec(Grow(dest, 1), new Color(0, 0, 0, 60));
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, tint);
        }
        else if (!image.PictureOnly)
        {
            // A chip in a face's colour (the results card's counts) is drawn in the palette's colour, with the
            // face's symbol when symbols are on.
            int face = image.Picture is null ? FacePalettes.FaceOf(image.Color) : -1;
            // Face is -1 for an image that names a picture, so a picture that could not be had
            // becomes a plain chip in its own colour, without a symbol.
            if (face >= 0) tint = MeshCache.Convert(FacePalettes.Recolour(Palette, image.Color));
            Raylib.DrawRectangleRounded(rect, image.Roundness, image.Roundness > 0.5f ? 16 : 8, tint);
            // The symbol fades with its chip (the how-to-play boards fade in and out).
            if (face >= 0 && Symbols) FaceSymbols.Draw(face, new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)), Math.Min(rect.Width, rect.Height) * 0.85f, FaceSymbols.InkOn(tint) with { A = tint.A });
        }
    }

    private void DrawButton(Button button, Rectangle rect, float scale)
    {
        bool pressed = ReferenceEquals(Pressed, button);
        bool hovered = ReferenceEquals(Hovered, button);
        // A button that cannot be pressed now is drawn greyed and faded.
        var c = button.Interactable ? button.Color : Grey(button.Color);
        // Pressed is tested before hovered, and a disabled button reacts to neither. The
        // brightening can pass 1 (0.95 * 1.12 = 1.064), hence the clamping below.
        float k = !button.Interactable ? 1f : pressed ? 0.8f : hovered ? 1.12f : 1f;
        var face = MeshCache.Convert(new Zentaro.Engine.Color(Math.Min(1, c.R * k), Math.Min(1, c.G * k), Math.Min(1, c.B * k), c.A));
        var dark = MeshCache.Convert(new Zentaro.Engine.Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, c.A));
        float lift = pressed ? 1 * scale : 4 * scale;
        // At rest the face sits at the rectangle's top with 4 units of the dark base showing
        // beneath; pressed, it drops 3 units and leaves 1.
        var top = new Rectangle(rect.X, rect.Y + (4 * scale) - lift, rect.Width, rect.Height);
        Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y + (4 * scale), rect.Width, rect.Height), 0.5f, 12, dark);
        Raylib.DrawRectangleRounded(top, 0.5f, 12, face);
        Raylib.DrawRectangleRounded(new Rectangle(top.X + (6 * scale), top.Y + (3 * scale), top.Width - (12 * scale), top.Height * 0.42f), 0.5f, 12, new Color(255, 255, 255, 38));
        var caption = button.CaptionColor;
        if (!button.Interactable) caption = new Zentaro.Engine.Color(caption.R, caption.G, caption.B, caption.A * 0.5f);
        // The caption is placed in the moved face, not in the widget's rectangle, so it sinks with
        // the press.
        DrawText(button.Caption, UiLayout.TextPixels(button.FontSize, scale), 0.5f, top, MeshCache.Convert(caption), shadow: true);
    }

    private void DrawText(string value, float size, float alignment, Rectangle rect, Color color, bool shadow)
    {
        if (string.IsNullOrEmpty(value) || size < 1) return;
        var m = font.Measure(value, size);
        // Alignment is the share of the spare width put on the left: 0 is flush left, 0.5 centred,
        // 1 flush right. An 80 wide text in a 200 wide rectangle at 0.5 starts 60 in.
        var pos = new Vector2(rect.X + ((rect.Width - m.X) * alignment), rect.Y + ((rect.Height - m.Y) / 2));
        // The shadow's alpha follows the text's, so a fading text does not leave a dark ghost
        // behind.
        if (shadow) font.Draw(value, pos + new Vector2(0, Math.Max(1, size * 0.06f)), size, new Color(0, 0, 0, (int)(color.A * 0.45f)));
        font.Draw(value, pos, size, color);
    }

    // The diagnostic text sits small in the top-left corner over a dim strip, whatever its widget says.
    private void DrawDiagnostics(Text text, int width, int height, float scale)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        float size = UiLayout.TextPixels(13, Math.Max(scale, 0.8f));
        var lines = text.Value.Split('\n');
        int shown = Math.Min(lines.Length, 12);
        // Keeps the end of the text: of 20 lines, the last 12 are shown.
        var visible = string.Join('\n', lines[^shown..]);
        var m = font.Measure(visible, size);
        Raylib.DrawRectangle(0, 0, (int)Math.Min(width, m.X + 16), (int)(m.Y + 12), new Color(0, 0, 0, 150));
        font.Draw(visible, new Vector2(8, 6), size, new Color(200, 255, 200, 230));
        _ = height;
    }

    private static Zentaro.Engine.Color Grey(Zentaro.Engine.Color c)
    {
        // Brightness weighted by channel, then squeezed to at most 0.82 with a slight blue cast:
        // pure red gives l = 0.3 and becomes (0.29, 0.29, 0.33).
        float l = (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
        return new Zentaro.Engine.Color((l * 0.7f) + 0.08f, (l * 0.7f) + 0.08f, (l * 0.7f) + 0.12f, c.A * 0.7f);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    /// <summary>
    /// Releases nothing: the font and the flag pictures are handed in by the caller, and this class
    /// does not end their life.
    /// </summary>
    public void Dispose()
    {
    }
}
