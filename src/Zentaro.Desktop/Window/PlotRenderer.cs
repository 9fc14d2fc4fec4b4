using System.Numerics;
using Raylib_cs;
using Zentaro.Engine.Ui;
using Color = Raylib_cs.Color;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Draws a <see cref="Plot"/> in a dark well: a line over a soft filled area with its highest and last values
/// written beside their points, or bars with their numbers above them. Bars given a face's colour are drawn in
/// the current palette's colour for that face, like the cubes.
/// </summary>
internal sealed class PlotRenderer(GameFont font)
{
    private static readonly Color Well = new(18, 22, 40, 200);
    private static readonly Color Grid = new(255, 255, 255, 26);
    private static readonly Color Ink = new(220, 226, 255, 255);

    /// <summary>The palette face colours are drawn in.</summary>
    public Settings.FacePaletteName Palette { get; set; }

    /// <summary>Whether a bar in a face's colour also carries the face's symbol, at its foot.</summary>
    public bool Symbols { get; set; }

    public void Draw(Plot plot, Rectangle rect, float scale)
    {
        Raylib.DrawRectangleRounded(rect, 0.08f, 8, Well);
        var values = plot.Values;
        if (values.Count == 0) return;
        float size = UiLayout.TextPixels(16, scale);
        float pad = 10 * scale;
        float numbers = plot.ShowNumbers ? size + (4 * scale) : 0;
        var area = new Rectangle(rect.X + pad, rect.Y + pad + numbers, rect.Width - (2 * pad), rect.Height - (2 * pad) - numbers);
        if (area.Width <= 1 || area.Height <= 1) return;
        float bottom = area.Y + area.Height;
        Raylib.DrawLineEx(new Vector2(area.X, bottom), new Vector2(area.X + area.Width, bottom), Math.Max(1, scale), Grid);
        Raylib.DrawLineEx(new Vector2(area.X, area.Y), new Vector2(area.X + area.Width, area.Y), Math.Max(1, scale), Grid);
        float top = plot.Top;
        if (plot.Kind == PlotKind.Bars) DrawBars(plot, area, top, size, scale);
        else DrawLine(plot, area, top, size, scale);
    }

    private void DrawBars(Plot plot, Rectangle area, float top, float size, float scale)
    {
        var values = plot.Values;
        float slot = area.Width / values.Count;
        float gap = Math.Min(slot * 0.25f, 14 * scale);
        for (int i = 0; i < values.Count; i++)
        {
            float h = Math.Max(2 * scale, area.Height * Math.Max(0, values[i]) / top);
            var bar = new Rectangle(area.X + (slot * i) + (gap / 2), area.Y + area.Height - h, slot - gap, h);
            var colour = i < plot.BarColors.Count ? plot.BarColors[i] : plot.Color;
            var drawn = MeshCache.Convert(FacePalettes.Recolour(Palette, colour));
            Raylib.DrawRectangleRounded(bar, 0.2f, 6, drawn);
            float above = bar.Y;
            if (Symbols && FacePalettes.FaceOf(colour) is >= 0 and var face)
            {
                // Inside the bar when it is tall enough, else standing on the bar in its colour, outlined.
                float s = Math.Min(bar.Width * 0.8f, 22 * scale);
                var foot = new Vector2(bar.X + (bar.Width / 2), area.Y + area.Height - (s / 2) - (2 * scale));
                if (bar.Height >= s + (4 * scale)) FaceSymbols.Draw(face, foot, s, FaceSymbols.InkOn(drawn));
                else
                {
                    var on = foot - new Vector2(0, bar.Height);
                    FaceSymbols.Draw(face, on, s * 1.25f, FaceSymbols.InkOn(drawn));
                    FaceSymbols.Draw(face, on, s, drawn);
                    above = Math.Min(above, on.Y - (s * 0.65f));
                }
            }

            if (plot.ShowNumbers) Label(plot.Numbers[i], size, new Vector2(bar.X + (bar.Width / 2), above - (2 * scale)), 0.5f);
        }
    }

    private void DrawLine(Plot plot, Rectangle area, float top, float size, float scale)
    {
        var values = plot.Values;
        var colour = MeshCache.Convert(plot.Color);
        var fill = new Color(colour.R, colour.G, colour.B, (byte)50);
        float bottom = area.Y + area.Height;
        Vector2 Point(int i) => new(
            values.Count == 1 ? area.X + (area.Width / 2) : area.X + (area.Width * i / (values.Count - 1)),
            bottom - (area.Height * Math.Max(0, values[i]) / top));

        int highest = 0;
        for (int i = 1; i < values.Count; i++)
        {
            if (values[i] > values[highest]) highest = i;
        }

        for (int i = 1; i < values.Count; i++)
        {
            var a = Point(i - 1);
            var b = Point(i);
            // Counter-clockwise corners, as Raylib fills triangles (y down).
            Raylib.DrawTriangle(a, new Vector2(a.X, bottom), new Vector2(b.X, bottom), fill);
            Raylib.DrawTriangle(a, new Vector2(b.X, bottom), b, fill);
        }

        for (int i = 1; i < values.Count; i++) Raylib.DrawLineEx(Point(i - 1), Point(i), 3 * scale, colour);
        float dot = (values.Count > 40 ? 2.5f : 4) * scale;
        for (int i = 0; i < values.Count; i++) Raylib.DrawCircleV(Point(i), dot, colour);
        if (!plot.ShowNumbers) return;
        int last = values.Count - 1;
        var high = Point(highest);
        Label(plot.Numbers[highest], size, high - new Vector2(0, 4 * scale), highest == last ? 1 : highest == 0 ? 0 : 0.5f);
        if (highest != last && Point(last).Y - high.Y > size) Label(plot.Numbers[last], size, Point(last) - new Vector2(0, 4 * scale), 1);
    }

    // A number whose bottom sits at the point; alignment 0 puts the point at its left, 1 at its right.
    private void Label(string text, float size, Vector2 at, float alignment)
    {
        var m = font.Measure(text, size);
        font.Draw(text, new Vector2(at.X - (m.X * alignment), at.Y - m.Y), size, Ink);
    }
}
