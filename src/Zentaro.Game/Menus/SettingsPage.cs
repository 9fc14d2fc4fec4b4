using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game.Menus;

/// <summary>
/// The settings pages of the pause menu and their controls: Sound, Display, Player and Keys, each opened from the
/// settings page. The host binds the controls to what they change and keeps each change; this behaviour only
/// checks the player name as it is typed and hands it over when the player presses Enter or leaves the page, so a
/// sign-in is made once per name rather than once per letter.
/// </summary>
public sealed class SettingsPage : Behaviour
{
    private bool _playerPageShown;
    private string _committedName = "";

    public PauseMenu? Menu;

    public SceneObject? SoundPage;
    public SceneObject? DisplayPage;
    public SceneObject? PlayerPage;
    public SceneObject? KeysPage;

    public Slider? EffectsVolume;
    public Toggle? Mute;
    public Toggle? Music;
    public Slider? MusicVolume;

    public Toggle? Fullscreen;
    public Toggle? Vsync;
    public Toggle? FrameTime;
    public Toggle? ReducedMotion;
    public Toggle? Symbols;

    /// <summary>The face palette: <see cref="PaletteNames"/>.</summary>
    public Choice? Palette;

    public TextField? Name;

    /// <summary>Says what is wrong with the name typed, or that it was kept.</summary>
    public Text? NameMessage;

    public Toggle? Ads;
    public Toggle? PauseOnFocusLoss;

    public KeyBindingsPage? Keys;

    /// <summary>The palette choice's options, in the order of the window's palettes.</summary>
    public static readonly IReadOnlyList<string> PaletteNames = ["Standard", "High contrast"];

    /// <summary>Told of a valid name (trimmed; empty for a guest) the player settled on.</summary>
    public Action<string>? NameCommitted { get; set; }

    /// <summary>Shows <paramref name="name"/> in the field as the name in use, without handing it over.</summary>
    public void ShowName(string? name)
    {
        _committedName = (name ?? "").Trim();
        if (Name is not null) Name.Value = _committedName;
        Say(null);
    }

    /// <summary>Hands the field's name over when it is valid and new; says why not otherwise.</summary>
    public void CommitName()
    {
        if (Name is null) return;
        string name = Name.Value.Trim();
        if (PlayerNameRule.Problem(name) is { } problem)
        {
            Say(problem);
            return;
        }

        if (name == _committedName) return;
        _committedName = name;
        NameCommitted?.Invoke(name);
        Say(name.Length == 0 ? "Playing as a guest" : "Name kept");
    }

    protected override void Start()
    {
        if (Name is null) return;
        Name.MaxLength = PlayerNameRule.MaxLength;
        Name.Changed = text => Say(PlayerNameRule.Problem(text));
        Name.Submitted = _ => CommitName();
    }

    protected override void OnInterface()
    {
        bool shown = PlayerPage is { ActiveInScene: true };
        if (_playerPageShown && !shown) CommitName();
        _playerPageShown = shown;
    }

    private void Say(string? text)
    {
        if (NameMessage is not null) NameMessage.Value = text ?? "";
    }
}
