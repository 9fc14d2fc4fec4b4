namespace Zentaro.Desktop;

/// <summary>A bad command-line argument; the message is one line naming it and what is allowed.</summary>
public sealed class UsageException(string message) : ArgumentException(message);
