using Zentaro.Desktop.Tests.Window;

namespace Zentaro.Tests;

public static partial class Requires
{
    /// <summary>A window test needs an X display: the one in DISPLAY or an Xvfb server the fixture started.</summary>
    public static void Display(DisplayFixture display) =>
        Part(display.Display is not null, $"No X display for the window: {display.Problem}");
}
