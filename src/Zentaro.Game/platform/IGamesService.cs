namespace Zentaro.Game;

/// <summary>The games service's client configuration; the game only ever uses the default one.</summary>
public sealed record GamesServiceConfiguration
{
    /// <summary>The default configuration, with no extra options.</summary>
    public static GamesServiceConfiguration Default { get; } = new();
}

/// <summary>Sign-in of the local user to the games service.</summary>
public interface IGamesService
{
    /// <summary>Initialises the client with a configuration.</summary>
    void Initialize(GamesServiceConfiguration configuration);

    /// <summary>Makes this client the active social platform.</summary>
    void Activate();

    /// <summary>Signs the local user in; <paramref name="callback"/> receives success or failure on the main thread,
    /// never inside this call.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>True after a successful sign-in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The local user's display name; null before a successful sign-in.</summary>
    string? LocalUserName { get; }

    /// <summary>The local user's id; null before a successful sign-in.</summary>
    string? LocalUserId { get; }
}
