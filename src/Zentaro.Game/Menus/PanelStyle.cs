using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game.Menus;

/// <summary>
/// The look of the game's panels and buttons: one table of colours, and the one way a button is made from it, so
/// that every panel draws its buttons alike.
/// </summary>
public static class PanelStyle
{
    /// <summary>Going on or opening something: settings, back, the leaderboard.</summary>
    public static readonly Color Blue = new(0.20f, 0.45f, 0.90f, 1);

    /// <summary>Playing: resume, try again, watch a replay, sign in.</summary>
    public static readonly Color Green = new(0.15f, 0.65f, 0.35f, 1);

    /// <summary>Leaving or undoing: quit, close, reset.</summary>
    public static readonly Color Red = new(0.85f, 0.25f, 0.35f, 1);

    /// <summary>The update offer.</summary>
    public static readonly Color Orange = new(0.95f, 0.55f, 0.15f, 1);

    /// <summary>A tab that is not chosen.</summary>
    public static readonly Color Slate = new(0.22f, 0.24f, 0.36f, 1);

    /// <summary>A panel's title.</summary>
    public static readonly Color Title = new(1f, 0.85f, 0.35f, 1);

    /// <summary>A panel's text.</summary>
    public static readonly Color Ink = new(0.90f, 0.92f, 1f, 1);

    /// <summary>A caption or a note, quieter than the text.</summary>
    public static readonly Color Soft = new(0.70f, 0.76f, 0.95f, 1);

    /// <summary>
    /// Adds a button to the object: its caption, its place (<paramref name="offset"/> pixels from
    /// <paramref name="anchor"/>, the screen's centre unless given), its size and colour.
    /// </summary>
    public static Button AddButton(this SceneObject owner, string caption, Vector2 offset, Vector2 size, Color colour,
        float fontSize = 28, int layer = 0, Anchor? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.AddComponent(new Button
        {
            Caption = caption,
            FontSize = fontSize,
            Anchor = anchor ?? Anchor.Center,
            Offset = offset,
            Size = size,
            Color = colour,
            Layer = layer,
        });
    }

    /// <summary>
    /// Adds a text to the object: its place (<paramref name="offset"/> pixels from <paramref name="anchor"/>, the
    /// screen's centre unless given), its size, font size and colour; <paramref name="alignment"/> 0 puts it at the
    /// left of its rectangle, 0.5 in the middle, 1 at the right.
    /// </summary>
    public static Text AddText(this SceneObject owner, Vector2 offset, Vector2 size, float fontSize, Color colour,
        int layer = 0, string value = "", float alignment = 0.5f, Anchor? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.AddComponent(new Text
        {
            Value = value,
            FontSize = fontSize,
            Anchor = anchor ?? Anchor.Center,
            Offset = offset,
            Size = size,
            Color = colour,
            Layer = layer,
            Alignment = alignment,
        });
    }
}
