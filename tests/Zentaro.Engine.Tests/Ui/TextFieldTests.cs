using Zentaro.Engine.Ui;

namespace Zentaro.Engine.Tests.Ui;

public sealed class TextFieldTests
{
    [Theory]
    // typed, limit, held after typing, held after one erase
    [InlineData("Ada Lovelace", 8, "Ada Love", "Ada Lov")]
    [InlineData("Zoë", 8, "Zoë", "Zo")]
    [InlineData("Zoe\u0308y", 4, "Zoe\u0308y", "Zoe\u0308")] // e + combining diaeresis is one character
    [InlineData("Zoe\u0308y", 3, "Zoe\u0308", "Zo")]
    [InlineData("名前👍🏽x", 3, "名前👍🏽", "名前")] // a thumb with its skin tone: one character, never split
    [InlineData("a\tb\u0007c\r\n\u0000d\uFEFF", 10, "abcd", "abc")]
    [InlineData("", 5, "", "")]
    public void The_field_holds_at_most_its_length_in_whole_characters_without_control_characters_and_erases_whole_ones(
        string typed, int limit, string held, string afterErase)
    {
        var field = new TextField { MaxLength = limit };
        var changes = new List<string>();
        field.Changed = changes.Add;
        // Typed in two parts, as two frames would bring it.
        int half = typed.Length / 2;
        if (half > 0 && char.IsLowSurrogate(typed[half])) half--;
        field.Type(typed[..half]);
        field.Type(typed[half..]);
        Assert.Equal(held, field.Value);
        field.Erase();
        Assert.Equal(afterErase, field.Value);
        Assert.All(changes, c => Assert.True(new System.Globalization.StringInfo(c).LengthInTextElements <= limit));
    }

    [Fact]
    public void A_value_set_from_outside_is_held_to_the_limit_too_and_enter_submits_it()
    {
        string? submitted = null;
        var field = new TextField { MaxLength = 3, Submitted = v => submitted = v };
        field.Value = "Grace";
        Assert.Equal("Gra", field.Value);
        field.Type("ce");
        Assert.Equal("Gra", field.Value);
        field.Activate();
        Assert.Equal("Gra", submitted);
    }
}
