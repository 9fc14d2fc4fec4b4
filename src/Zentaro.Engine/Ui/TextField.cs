using System.Globalization;
using System.Text;

namespace Zentaro.Engine.Ui;

/// <summary>
/// A line of text the player types, such as a name. It holds at most <see cref="MaxLength"/> characters as the
/// player sees them (a letter with its accents, an emoji, one CJK character each count one), never control
/// characters; erasing takes off the last such character whole; Enter submits.
/// </summary>
public sealed class TextField : Control
{
    private string _value = "";

    public string Value
    {
        get => _value;
        set
        {
            string v = Limit(value ?? "", MaxLength);
            if (_value == v) return;
            _value = v;
            Changed?.Invoke(v);
        }
    }

    /// <summary>The most characters the field holds.</summary>
    public int MaxLength { get; set; } = 20;

    /// <summary>Shown greyed while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Called with the text whenever it changes.</summary>
    public Action<string>? Changed { get; set; }

    /// <summary>Called with the text when the player presses Enter in the field.</summary>
    public Action<string>? Submitted { get; set; }

    /// <summary>Characters the field holds now.</summary>
    public int Length => new StringInfo(_value).LengthInTextElements;

    /// <summary>Adds typed characters at the end, leaving out control characters and what goes past the limit.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return;
        var clean = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && rune.Value != 0xFEFF) clean.Append(rune.ToString());
        }

        if (clean.Length > 0) Value = _value + clean.ToString();
    }

    /// <summary>Takes off the last character, whole (with its accents, or both halves of a surrogate pair).</summary>
    public void Erase()
    {
        if (_value.Length == 0) return;
        var starts = StringInfo.ParseCombiningCharacters(_value);
        Value = _value[..starts[^1]];
    }

    public override void Activate() => Submitted?.Invoke(_value);

    // A click only gives the field the focus; Enter submits.
    public override void PointerClick(float across)
    {
    }

    // Left and right belong to the field (there is no caret to move): they never take the focus away mid-word.
    public override bool Adjust(int direction) => true;

    private static string Limit(string text, int max)
    {
        if (max <= 0) return "";
        var e = StringInfo.GetTextElementEnumerator(text);
        int n = 0;
        while (e.MoveNext())
        {
            if (++n > max) return text[..e.ElementIndex];
        }

        return text;
    }
}
