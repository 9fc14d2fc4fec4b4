namespace Zentaro.Engine;

/// <summary>A key pressed with exactly these modifiers held, such as Ctrl+Q. Written "ctrl+q" in settings and scripts.</summary>
public readonly record struct KeyChord(Key Key, KeyModifiers Modifiers = KeyModifiers.None)
{
    /// <summary>Reads a chord such as "escape", "f11" or "ctrl+shift+q"; throws a <see cref="FormatException"/> naming the fault.</summary>
    public static KeyChord Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var modifiers = KeyModifiers.None;
        var parts = text.Split('+', StringSplitOptions.TrimEntries);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            var m = KeyNames.ModifierOf(parts[i]);
            if (m == KeyModifiers.None)
            {
                throw new FormatException($"'{parts[i]}' in '{text}' is not a modifier; use shift, ctrl, alt or super before the '+'.");
            }

            modifiers |= m;
        }

        return new KeyChord(KeyNames.Parse(parts[^1]), modifiers);
    }

    /// <summary>The chord as settings and scripts write it, for example "ctrl+q".</summary>
    public override string ToString()
    {
        string key = KeyNames.NameOf(Key);
        if (Modifiers == KeyModifiers.None) return key;
        return string.Concat(
            (Modifiers & KeyModifiers.Control) != 0 ? "ctrl+" : "",
            (Modifiers & KeyModifiers.Alt) != 0 ? "alt+" : "",
            (Modifiers & KeyModifiers.Shift) != 0 ? "shift+" : "",
            (Modifiers & KeyModifiers.Super) != 0 ? "super+" : "",
            key);
    }

    public static implicit operator KeyChord(Key key) => new(key);
}
