using System.Numerics;

namespace Zentaro.Engine.Ui;

/// <summary>Where a widget's position is measured from, as a fraction of the screen (0,0 bottom left, 1,1 top right).</summary>
public readonly record struct Anchor(float X, float Y)
{
    public static Anchor BottomLeft => new(0, 0);
    public static Anchor Center => new(0.5f, 0.5f);
    public static Anchor Top => new(0.5f, 1);
    public static Anchor Bottom => new(0.5f, 0);
}

/// <summary>
/// A flat interface element. Its rectangle is <see cref="Offset"/> pixels from <see cref="Anchor"/> (y up),
/// <see cref="Size"/> pixels large, centred on that point; the window fits it to the screen.
/// </summary>
public abstract class Widget : Component
{
    public Anchor Anchor { get; set; } = Anchor.Center;

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100, 40);

    public Color Color { get; set; } = Color.White;

    /// <summary>Draw order among widgets; higher draws later (on top).</summary>
    public int Layer { get; set; }

    /// <summary>
    /// Whether the widget points at something on the board (a cube, a row) rather than being part of the interface:
    /// a window that shows the board apart from the interface keeps it with the board.
    /// </summary>
    public bool OverBoard { get; set; }
}

/// <summary>A line or block of text.</summary>
public sealed class Text : Widget
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 24;

    /// <summary>0 left, 0.5 centred, 1 right within the rectangle.</summary>
    public float Alignment { get; set; } = 0.5f;
}

/// <summary>A text drawn at the owner's scene position, facing the camera.</summary>
public sealed class Text3D : Component
{
    public string Value { get; set; } = "";

    /// <summary>Height of a line in scene units.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;
}

/// <summary>A picture or a tinted rectangle.</summary>
public sealed class Image : Widget
{
    /// <summary>The picture's resource name (for example a flag's country code); null shows only the tint.</summary>
    public string? Picture { get; set; }

    /// <summary>When set, the image shows only its picture and draws nothing when the picture is missing.</summary>
    public bool PictureOnly { get; set; }

    /// <summary>How round the tint's corners are: 0 square, 1 a circle (or a pill) of the rectangle's short side.</summary>
    public float Roundness { get; set; } = 0.25f;
}

/// <summary>A button with a caption; a press of it (a click, or Enter while it has the focus) runs its click handlers.</summary>
public sealed class Button : Control
{
    private readonly List<Action> _handlers = [];

    public Button() => FontSize = 28;

    public void AddClickHandler(Action handler) => _handlers.Add(handler);

    /// <summary>Runs the click handlers, as a press of the button does.</summary>
    public void Click()
    {
        foreach (var h in _handlers) h();
    }

    public override void Activate() => Click();
}

/// <summary>A panel: the widgets whose objects have the canvas's object as parent show with it.</summary>
public sealed class Canvas : Widget
{
}
