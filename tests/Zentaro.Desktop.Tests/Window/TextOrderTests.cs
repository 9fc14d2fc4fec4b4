/*
 * Checks the two steps that prepare a line of mixed scripts for drawing: reordering it from
 * reading order to left-to-right order, and replacing Arabic letters by their joined forms. Each
 * step is tested alone from a table of a description, an input and the expected result. Two
 * helpers turn strings into code points and back, since both steps work on integers rather than
 * characters.
 */
using System.Text;
using Zentaro.Desktop.Window;

namespace Zentaro.Desktop.Tests.Window;

/// <summary>
/// A line from reading order to the order it is drawn in, left to right: right-to-left runs reversed with their
/// numbers kept readable, isolates laid out on their own, brackets mirrored; and Arabic letters in their joined forms.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class TextOrderTests
{
    /// <summary>
    /// Editors may reorder right-to-left text on screen themselves, so these rows can look swapped;
    /// what counts is the stored order of the code points. In the ranking rows, the Hebrew name is
    /// the first strong letter and turns the whole line round. Inside an isolate it is skipped when
    /// the direction is chosen, so 1. stays left and 1614 right.
    /// </summary>
    public static TheoryData<string, string, string> DisplayOrders => new()
    {
        { "Latin stays as it is", "Zoë Łukasiewicz", "Zoë Łukasiewicz" },
        { "CJK and an emoji stay as they are", "Zoë 李小龙 🎲", "Zoë 李小龙 🎲" },
        { "a Hebrew name is reversed", "דוד כהן", "ןהכ דוד" },
        { "a Hebrew word inside Latin text is reversed in place", "abc אבג def", "abc גבא def" },
        { "digits after Hebrew keep their order and go to its left", "אבג 123", "123 גבא" },
        { "a number with separators stays whole", "אבג 1,234.5", "1,234.5 גבא" },
        { "digits after Arabic letters keep their order", "سلام 123", "123 مالس" },
        { "Arabic-Indic digits keep their order", "سلام ١٢٣", "١٢٣ مالس" },
        { "brackets in a right-to-left line are mirrored", "(אבג)", "(גבא)" },
        { "brackets round Hebrew in Latin text", "abc (אבג) def", "abc (גבא) def" },
        { "Latin inside a right-to-left line stays left to right", "שלום! Zoë", "Zoë !םולש" },
        { "without isolation a Hebrew name turns the whole row right to left", "1. כהן 1614", "1614 ןהכ .1" },
        { "an isolated name keeps the rank and score in their places", "1. \u2068כהן\u2069 1614", "1. \u2068ןהכ\u2069 1614" },
        { "a left-to-right isolate inside Hebrew (its invisible marks swap ends)", "אבג \u2066abc 12\u2069 דה", "הד \u2069abc 12\u2066 גבא" },
        { "a vowel mark stays after its letter", "אָב", "באָ" },
    };

    [Theory]
    [MemberData(nameof(DisplayOrders))]
    public void Lines_are_put_in_display_order(string what, string reading, string display)
    {
        var line = Codepoints(reading);
        // ToDisplay rewrites the array in place. A line that Applies turns down is compared
        // unchanged, so the Latin and CJK rows also prove that skipping is right for them.
        if (BidiOrder.Applies(line)) BidiOrder.ToDisplay(line);
        Assert.True(display == Text(line), $"{what}: got '{Text(line)}'");
    }

    [Fact]
    public void Left_to_right_text_needs_no_reordering()
    {
        // Cyrillic, Greek, CJK, an emoji and a number with a separator must all leave the line
        // alone, while a single Hebrew word is enough to require reordering.
        Assert.False(BidiOrder.Applies(Codepoints("Zoë 李小龙 🎲 Дмитрий Νίκος 1,234")));
        Assert.True(BidiOrder.Applies(Codepoints("Zoë כהן")));
    }

    /// <summary>
    /// The expected forms are in reading order, because joining is tested here without reordering.
    /// The count can shrink: the four letters of the fifth row become three code points, as lam and
    /// alef merge into one.
    /// </summary>
    public static TheoryData<string, string, string> JoinedForms => new()
    {
        { "four letters joined, initial to final", "محمد", "\uFEE3\uFEA4\uFEE4\uFEAA" },
        { "initial, medial, final", "علي", "\uFECB\uFEE0\uFEF2" },
        { "letters that join only backwards stand alone after each other", "دار", "\uFEA9\uFE8D\uFEAD" },
        { "lam and alef are one ligature", "لا", "\uFEFB" },
        { "the ligature joined to the letter before it", "سلام", "\uFEB3\uFEFC\uFEE1" },
        { "a vowel mark does not break the join", "بَب", "\uFE91\u064E\uFE90" },
        { "words are joined apart", "محمد علي", "\uFEE3\uFEA4\uFEE4\uFEAA \uFECB\uFEE0\uFEF2" },
        { "Persian letters from the first presentation block", "پی", "\uFB58\uFBFD" },
        { "other scripts are left alone", "Zoë כהן", "Zoë כהן" },
    };

    [Theory]
    [MemberData(nameof(JoinedForms))]
    public void Arabic_letters_take_their_joined_forms(string what, string reading, string joined)
    {
        var shaped = new List<int>();
        // The result goes to a separate list because a ligature makes it shorter than the input.
        ArabicJoining.Join(Codepoints(reading), shaped);
        // A failure prints hexadecimal code points, since different forms of one letter are hard
        // to tell apart as text.
        Assert.True(joined == Text([.. shaped]), $"{what}: got {string.Join(' ', shaped.Select(c => c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)))}");
    }

    /// <summary>
    /// Runes keep a character outside the basic plane whole: the die emoji is two chars but one
    /// entry here, so reversing a line cannot split it.
    /// </summary>
    private static int[] Codepoints(string text) => [.. text.EnumerateRunes().Select(r => r.Value)];

    private static string Text(ReadOnlySpan<int> codepoints)
    {
        var text = new StringBuilder();
        // ConvertFromUtf32 throws on a value that is no valid code point, so a corrupted result
        // fails the test instead of passing as odd text.
        foreach (int c in codepoints) text.Append(char.ConvertFromUtf32(c));
        return text.ToString();
    }
}
