namespace Zentaro.Engine;

/// <summary>
/// The names of the keys as settings and scripts write them: letters "a" to "z", digits "0" to "9", "up",
/// "down", "left", "right", "space", "enter", "tab", "backspace", "escape", "delete", "home", "end", "f1" to
/// "f12", the modifier keys "leftshift" … "rightsuper", and a gamepad's "padup", "paddown", "padleft",
/// "padright", "padnorth", "padsouth", "padwest", "padeast", "padstart", "padselect". Case does not matter; "esc" and "return" are also read.
/// </summary>
public static class KeyNames
{
    private static readonly string[] Names = BuildNames();
    private static readonly Dictionary<string, Key> ByName = BuildIndex();

    /// <summary>Every key but <see cref="Key.None"/>, in order.</summary>
    public static IReadOnlyList<Key> All { get; } = [.. Enum.GetValues<Key>().Where(static k => k != Key.None)];

    /// <summary>The number of values of <see cref="Key"/>, for tables indexed by key.</summary>
    public static int Count { get; } = Enum.GetValues<Key>().Length;

    /// <summary>The key's name, for example "escape", "f11", "w" or "0".</summary>
    public static string NameOf(Key key) => (uint)key < (uint)Names.Length ? Names[(int)key] : key.ToString();

    /// <summary>Reads a key's name; an unknown name gives a <see cref="FormatException"/> that lists the known ones.</summary>
    public static Key Parse(string name) =>
        TryParse(name, out var key)
            ? key
            : throw new FormatException($"Unknown key name '{name}'; keys are a-z, 0-9, up, down, left, right, space, enter, tab, backspace, escape, delete, home, end, f1-f12, leftshift, rightshift, leftcontrol, rightcontrol, leftalt, rightalt, leftsuper, rightsuper, padup, paddown, padleft, padright, padnorth, padsouth, padwest, padeast, padstart, padselect.");

    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        return name is not null && ByName.TryGetValue(name.Trim(), out key);
    }

    /// <summary>The modifier a chord's prefix names ("shift", "ctrl" or "control", "alt", "super"), or none.</summary>
    public static KeyModifiers ModifierOf(string name) => name.ToLowerInvariant() switch
    {
        "shift" => KeyModifiers.Shift,
        "ctrl" or "control" => KeyModifiers.Control,
        "alt" => KeyModifiers.Alt,
        "super" => KeyModifiers.Super,
        _ => KeyModifiers.None,
    };

    /// <summary>The modifier a modifier key stands for (left or right), or none for every other key.</summary>
    public static KeyModifiers ModifierOf(Key key) => key switch
    {
        Key.LeftShift or Key.RightShift => KeyModifiers.Shift,
        Key.LeftControl or Key.RightControl => KeyModifiers.Control,
        Key.LeftAlt or Key.RightAlt => KeyModifiers.Alt,
        Key.LeftSuper or Key.RightSuper => KeyModifiers.Super,
        _ => KeyModifiers.None,
    };

    /// <summary>Whether the key types a character into a text field (letters, digits, space).</summary>
    public static bool Types(Key key) => key is >= Key.A and <= Key.D9 or Key.Space;

    private static string[] BuildNames()
    {
        var keys = Enum.GetValues<Key>();
        var names = new string[keys.Length];
        foreach (var k in keys)
        {
            names[(int)k] = k is >= Key.D0 and <= Key.D9 ? ((char)('0' + (k - Key.D0))).ToString() : k.ToString().ToLowerInvariant();
        }

        return names;
    }

    private static Dictionary<string, Key> BuildIndex()
    {
        var index = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase) { ["esc"] = Key.Escape, ["return"] = Key.Enter };
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.None) index[Names[(int)k]] = k;
        }

        return index;
    }
}
