using System.Numerics;
using Zentaro.Desktop.Window;
using Zentaro.Engine;

namespace Zentaro.Desktop.Tests.Window;

public sealed class InputScriptTests
{
    [Fact]
    public void Steps_give_the_pointer_frame_by_frame()
    {
        var script = InputScript.Parse("click:270,700@frame30; swipe:10,20>70,20@40; key:escape@50; wheel:-2@60; pause:5@70");

        Assert.Null(script.At(29).Position);
        Assert.Equal((new Vector2(270, 700), true), (script.At(30).Position!.Value, script.At(30).Down));
        Assert.True(script.At(31).Down);
        Assert.False(script.At(32).Down);
        Assert.Null(script.At(33).Position);

        Assert.Equal(new Vector2(40, 20), script.At(43).Position);
        Assert.True(script.At(46).Down);
        Assert.Equal((new Vector2(70, 20), false), (script.At(47).Position!.Value, script.At(47).Down));
        Assert.Equal(Key.Escape, script.At(50).Key);
        Assert.Equal(-2, script.At(60).Wheel);
        Assert.Equal([null, true, null, false, null], new long[] { 69, 70, 74, 75, 76 }.Select(script.PausedAt));
    }

    [Theory]
    [InlineData("click:1,2")]
    [InlineData("tap:1,2@3")]
    [InlineData("key:space@3")]
    public void Malformed_steps_are_refused_with_a_message(string text) =>
        Assert.Throws<FormatException>(() => InputScript.Parse(text));
}
