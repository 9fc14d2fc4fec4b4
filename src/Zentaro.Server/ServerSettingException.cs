namespace Zentaro.Server;

/// <summary>A server setting that cannot work, found at start: the program prints it as one line naming the
/// setting and exits with code 2.</summary>
public sealed class ServerSettingException(string setting, string problem)
    : Exception($"setting {setting} {problem}")
{
    /// <summary>The configuration key at fault, e.g. "WebLeaderboard:AccessCode".</summary>
    public string Setting { get; } = setting;
}
