using Zentaro.Engine;
using Zentaro.Game;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The desktop's games service: a local profile. Sign-in succeeds when the settings give a player name (the display
/// name) and fails when they give none. The user id is a GUID made once and kept in "player-id.txt" in the data
/// directory, so it stays the same from run to run.
/// </summary>
public sealed class LocalGamesService(string? playerName, string dataDirectory, MainThreadQueue mainThread) : IGamesService
{
    /// <summary>The file in the data directory that keeps the player's id.</summary>
    public const string IdFileName = "player-id.txt";

    private bool _initialized;
    private bool _authenticated;

    /// <inheritdoc />
    public bool IsAuthenticated => _authenticated;

    /// <inheritdoc />
    public string? LocalUserName { get; private set; }

    /// <inheritdoc />
    public string? LocalUserId { get; private set; }

    /// <inheritdoc />
    public void Initialize(GamesServiceConfiguration configuration) => _initialized = true;

    /// <inheritdoc />
    public void Activate()
    {
    }

    /// <inheritdoc />
    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        bool success = _initialized && !string.IsNullOrWhiteSpace(playerName) && TryLoadId();
        if (success)
        {
            LocalUserName = playerName!.Trim();
            _authenticated = true;
        }

        // Sign-in results arrive later on the main thread, never inside the call that asked for them.
        mainThread.Enqueue(() => callback(success));
    }

    private bool TryLoadId()
    {
        if (LocalUserId is not null) return true;
        string path = Path.Combine(dataDirectory, IdFileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out Guid kept))
            {
                LocalUserId = kept.ToString("D");
                return true;
            }

            string made = Guid.NewGuid().ToString("D");
            Directory.CreateDirectory(dataDirectory);
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(made));
            LocalUserId = made;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep the player id in {path}: {e.Message}");
            return false;
        }
    }
}
