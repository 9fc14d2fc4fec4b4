/*
 * Names the browser and driver paths for the page tests and hands Part both the check for them and
 * the install hint.
 */
namespace Zentaro.Tests;

public static partial class Requires
{
    public const string ChromiumPath = "/usr/bin/chromium";
    public const string ChromeDriverPath = "/usr/bin/chromedriver";

    /// <summary>A browser test needs Debian's chromium and its driver.</summary>
    public static void Browser() =>
        Part(File.Exists(ChromiumPath) && File.Exists(ChromeDriverPath),
            $"No browser for the page tests ({ChromiumPath}, {ChromeDriverPath}): apt-get install chromium chromium-driver");
}
