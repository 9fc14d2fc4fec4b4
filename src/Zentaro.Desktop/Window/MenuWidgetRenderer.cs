/*
 * Paints one menu control per call from the values passed in and remembers nothing between calls,
 * so the caller supplies hover, press, focus and the clock each time. Draw splits the row into a
 * caption part and a value part, then hands the value part to the drawing method for the control's
 * type. Text goes through Label, which places it and adds a shadow, except in DrawField, which
 * clips and shifts its own. Later shapes cover earlier ones, so the order of the drawing steps
 * matters.
 */
using System.Numerics;
using Raylib_cs;
using Zentaro.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Draws the menu controls in the game's look: a soft rounded row per control with its caption on the left and
/// its value on the right (a switch, a bar with a knob, the option between two arrows, a text box with a caret),
/// lighter under the pointer, darker while pressed, and a warm outline round the one with the keyboard focus.
/// </summary>
internal sealed class MenuWidgetRenderer(GameFont font)
{
    private static readonly Color Accent = new(255, 196, 70, 255);
    private static readonly Color On = new(84, 200, 120, 255);
    private static readonly Color Off = new(90, 96, 120, 255);
    private static readonly Color Well = new(18, 22, 40, 200);

    public void Draw(Control control, Rectangle rect, float scale, bool hovered, bool pressed, bool focused, double time)
    {
        // Pressed is tested first, so a control that is both pressed and hovered gets the darker
        // row.
        byte rowAlpha = pressed ? (byte)16 : hovered ? (byte)46 : (byte)28;
        Raylib.DrawRectangleRounded(rect, 0.35f, 10, new Color((byte)255, (byte)255, (byte)255, rowAlpha));
        // A control that can't be used keeps 45% of its caption colour's alpha, and the value's
        // text takes the same faded colour.
        var text = Convert(control.CaptionColor, control.Interactable ? 1f : 0.45f);
        float size = UiLayout.TextPixels(control.FontSize, scale);
        float pad = 14 * scale;
        // A row 400 wide at scale 1 gives the caption 14 to 180 and the value 180 to 386, counted
        // from the row's left edge.
        var caption = new Rectangle(rect.X + pad, rect.Y, (rect.Width * 0.45f) - pad, rect.Height);
        var value = new Rectangle(rect.X + (rect.Width * 0.45f), rect.Y + (rect.Height * 0.18f), (rect.Width * 0.55f) - pad, rect.Height * 0.64f);
        // A text field gets more room, from 38% of the row; it reuses the Y and Height just worked
        // out, so it must come after them.
        if (control is TextField) value = new Rectangle(rect.X + (rect.Width * 0.38f), value.Y, (rect.Width * 0.62f) - pad, value.Height);
        Label(control.Caption, size, 0, caption, text);

        // A control of another type shows just its row and caption.
        switch (control)
        {
            case Toggle toggle:
                DrawSwitch(toggle.IsOn, value, scale);
                break;
            case Slider slider:
                DrawSlider(slider, value, size, scale, text);
                break;
            case Choice choice:
                DrawChoice(choice, value, size, text);
                break;
            case TextField field:
                DrawField(field, value, size, scale, focused, time, text);
                break;
            case Zentaro.Game.Menus.KeyBindingRow row:
                Label(row.Keys, size * 0.9f, 1, value, row.Keys == Zentaro.Game.Menus.KeyBindingsPage.Prompt ? Accent : text);
                break;
        }

        if (focused) DrawFocus(rect, scale, radius: 0.35f);
    }

    /// <summary>The outline round the control with the keyboard focus.</summary>
    public void DrawFocus(Rectangle rect, float scale, float radius)
    {
        float g = 3 * scale;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X - g, rect.Y - g, rect.Width + (2 * g), rect.Height + (2 * g)), radius, 12, 3 * scale, Accent);
    }

    private static void DrawSwitch(bool on, Rectangle value, float scale)
    {
        // Sized from the height and set against the right edge: a value 40 high gives a track 32
        // high and 60.8 wide.
        float h = value.Height * 0.8f, w = h * 1.9f;
        var track = new Rectangle(value.X + value.Width - w, value.Y + ((value.Height - h) / 2), w, h);
        Raylib.DrawRectangleRounded(track, 1, 12, on ? On : Off);
        float r = (h / 2) - (3 * scale);
        // Half a track height from the end is the centre of its rounded cap, so the gap round the
        // knob is even.
        float cx = on ? track.X + track.Width - (h / 2) : track.X + (h / 2);
        Raylib.DrawCircleV(new Vector2(cx, track.Y + (h / 2) + (1.5f * scale)), r, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(new Vector2(cx, track.Y + (h / 2)), r, Color.White);
    }

    private void DrawSlider(Slider slider, Rectangle value, float size, float scale, Color text)
    {
        // Room is measured for three digits whatever the value, so the bar keeps its length as the
        // figure changes.
        float numberWidth = font.Measure("100", size * 0.85f).X + (8 * scale);
        float barH = 8 * scale;
        // The knob at either end stays clear of the figure.
        var bar = new Rectangle(value.X, value.Y + ((value.Height - barH) / 2), value.Width - numberWidth - (11 * scale), barH);
        float t = slider.Value / (float)Slider.Max;
        Raylib.DrawRectangleRounded(bar, 1, 8, Well);
        // The fill is at least as long as the bar is high, so a value of 0 still gives a round
        // stub.
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, Math.Max(barH, bar.Width * t), barH), 1, 8, Accent);
        var knob = new Vector2(bar.X + (bar.Width * t), bar.Y + (barH / 2));
        Raylib.DrawCircleV(knob + new Vector2(0, 1.5f * scale), 11 * scale, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(knob, 11 * scale, Color.White);
        Label(slider.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), size * 0.85f, 1,
            new Rectangle(value.X + value.Width - numberWidth, value.Y, numberWidth, value.Height), text);
    }

    private void DrawChoice(Choice choice, Rectangle value, float size, Color text)
    {
        // Each arrow spans 0.4a to 1.5a from its edge and the text starts 2a in, leaving a gap of
        // half a.
        float a = value.Height * 0.28f;
        float cy = value.Y + (value.Height / 2);
        float left = value.X + a, right = value.X + value.Width - a;
        // Counter-clockwise corners, as Raylib fills triangles.
        Raylib.DrawTriangle(new Vector2(left - (a * 0.6f), cy), new Vector2(left + (a * 0.5f), cy + a), new Vector2(left + (a * 0.5f), cy - a), text);
        Raylib.DrawTriangle(new Vector2(right + (a * 0.6f), cy), new Vector2(right - (a * 0.5f), cy - a), new Vector2(right - (a * 0.5f), cy + a), text);
        // A long option is drawn smaller rather than under the arrows.
        var between = new Rectangle(value.X + (2 * a), value.Y, value.Width - (4 * a), value.Height);
        // Scaling by the ratio of room to width makes the text fit: 300 wide at size 24 with 200
        // of room is drawn at size 16.
        float wide = string.IsNullOrEmpty(choice.Selected) ? 0 : font.Measure(choice.Selected, size).X;
        Label(choice.Selected, wide > between.Width ? size * between.Width / wide : size, 0.5f, between, text);
    }

    private void DrawField(TextField field, Rectangle value, float size, float scale, bool focused, double time, Color text)
    {
        Raylib.DrawRectangleRounded(value, 0.3f, 8, Well);
        var inner = new Rectangle(value.X + (10 * scale), value.Y, value.Width - (20 * scale), value.Height);
        bool empty = field.Value.Length == 0;
        string shown = empty ? field.Placeholder : field.Value;
        var colour = empty ? new Color(text.R, text.G, text.B, (byte)(text.A * 0.4f)) : text;
        // An empty field is measured as no text, so the placeholder's length doesn't shift where
        // it starts.
        var m = font.Measure(empty ? "" : shown, size);
        // A long name keeps its end in view.
        Raylib.BeginScissorMode((int)inner.X, (int)inner.Y, (int)MathF.Ceiling(inner.Width), (int)MathF.Ceiling(inner.Height));
        // Short text starts at the left edge; long text moves left until its end and the caret
        // fit. With inner from 100 to 300, text 250 wide and scale 1, x is 44, the text ends at
        // 294 and the caret covers 296 to 298.5.
        float x = Math.Min(inner.X, inner.X + inner.Width - m.X - (6 * scale));
        // The height comes from a fixed sample, so the line stays put whatever is typed.
        var pos = new Vector2(x, inner.Y + ((inner.Height - font.Measure("Ag", size).Y) / 2));
        if (!string.IsNullOrEmpty(shown)) font.Draw(shown, pos, size, colour);
        // The caret shows while time * 2, cut to a whole number, is even: from 0 to 0.5, then
        // again from 1 to 1.5.
        if (focused && (long)(time * 2) % 2 == 0)
        {
            float cx = empty ? inner.X : x + m.X + (2 * scale);
            Raylib.DrawRectangleRec(new Rectangle(cx, inner.Y + (inner.Height * 0.2f), 2.5f * scale, inner.Height * 0.6f), Accent);
        }

        // Has to be reached after each BeginScissorMode, or whatever is drawn next stays clipped
        // to this field.
        Raylib.EndScissorMode();
    }

    private void Label(string value, float size, float alignment, Rectangle rect, Color color)
    {
        if (string.IsNullOrEmpty(value) || size < 1) return;
        var m = font.Measure(value, size);
        // Alignment is the share of spare width put on the left: text 80 wide in 200 starts at 0,
        // 60 or 120 for 0, 0.5 or 1.
        var pos = new Vector2(rect.X + ((rect.Width - m.X) * alignment), rect.Y + ((rect.Height - m.Y) / 2));
        // The shadow goes first, at least one pixel lower, and its alpha follows the text's so
        // that faded text has a faded shadow.
        font.Draw(value, pos + new Vector2(0, Math.Max(1, size * 0.06f)), size, new Color(0, 0, 0, (int)(color.A * 0.45f)));
        font.Draw(value, pos, size, color);
    }

    private static Color Convert(Zentaro.Engine.Color c, float fade) => MeshCache.Convert(new Zentaro.Engine.Color(c.R, c.G, c.B, c.A * fade));
}
