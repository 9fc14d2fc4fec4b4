namespace Zentaro.Tests;

/// <summary>
/// Guards for tests that need a part of the machine (a display, a database server, a browser). A test that does
/// not find its part is reported as skipped with the reason; when the environment variable CI is set, the part
/// must be there and the test fails instead. The test must be a [SkippableFact] or [SkippableTheory]: a plain
/// [Fact] reports the skip as a failure.
/// </summary>
public static partial class Requires
{
    /// <summary>Whether the run is a CI run, where every part the tests need must be present.</summary>
    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>
    /// Returns when <paramref name="found"/>; otherwise skips the test with <paramref name="reason"/>, or fails it
    /// under CI. The reason says what is missing and how to get it ("Xvfb is not installed: apt-get install xvfb").
    /// </summary>
    public static void Part(bool found, string reason)
    {
        if (found) return;
        if (UnderCi) Assert.Fail($"{reason} (CI is set, so this test may not be skipped)");
        throw new SkipException(reason);
    }
}
