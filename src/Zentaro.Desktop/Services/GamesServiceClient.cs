/*
 * Sends the player's sign-in, score and profile requests over HTTP and queues each result as a
 * callback on the main thread. The public methods answer at once, through the queue, when no
 * request is needed; otherwise they hand the work to Run, which does it on the thread pool and
 * counts it. Background work only returns values: the token, the signed-in name, the user's id and
 * name and IsAuthenticated are changed in queued actions, so they need no lock. Initialize must
 * come before Authenticate, and ReportScore needs a finished sign-in, while LoadScores and
 * LoadUsers send no token and work for guests.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Zentaro.Engine;
using Zentaro.Game.Contracts;
using Zentaro.Game.Platform;
using Zentaro.Game.State;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The desktop's games-service client, on the services' "/games" endpoints. Sign-in needs a player name (the
/// Player:Name setting, or the name field of the settings screen): the first sign-in registers the player and keeps
/// the id and secret the service gives in "games-service.json" in the data directory (readable by this user
/// only); later sign-ins present that secret and set the display name. Without a name, sign-in fails and the
/// player is a guest. Every callback runs on the main thread, never inside the call that asked for it.
/// </summary>
public sealed class GamesServiceClient : IGamesService
{
    /// <summary>The file in the data directory that keeps the player's id and secret.</summary>
    public const string CredentialFileName = "games-service.json";

    private readonly HttpClient _http;
    private readonly Uri _baseAddress;
    private readonly string _dataDirectory;
    private readonly MainThreadQueue _mainThread;
    private readonly TimeSpan _timeout;
    /// <summary>
    /// Volatile so that a name set on one thread is seen by a sign-in started on another.
    /// </summary>
    private volatile string? _playerName;
    private bool _initialized;
    /// <summary>
    /// Keeps its value when a name change clears IsAuthenticated, so check that flag before using
    /// it, as ReportScore does.
    /// </summary>
    private string? _token;
    /// <summary>
    /// The name the sign-in asked for, not the display name the service answered with, so it can be
    /// compared with _playerName.
    /// </summary>
    private string? _signedInAs;
    /// <summary>
    /// Changed only through Interlocked, because it rises on the caller's thread and falls on the
    /// main thread.
    /// </summary>
    private int _pending;

    public GamesServiceClient(HttpClient http, Uri baseAddress, string? playerName, string dataDirectory, MainThreadQueue mainThread, TimeSpan? timeout = null)
    {
        _http = http;
        _baseAddress = baseAddress;
        _playerName = Clean(playerName);
        _dataDirectory = dataDirectory;
        _mainThread = mainThread;
        _timeout = timeout ?? HttpTransport.DefaultTimeout;
    }

    /// <inheritdoc />
    public bool IsAuthenticated { get; private set; }

    /// <inheritdoc />
    public string? LocalUserName { get; private set; }

    /// <inheritdoc />
    public string? LocalUserId { get; private set; }

    /// <summary>Requests under way: sent, or answered with their callbacks not yet run on the main thread.</summary>
    public int PendingRequests => Volatile.Read(ref _pending);

    /// <summary>
    /// The name the player signs in under; null or empty: a guest. A new name signs the player out, so that the
    /// next sign-in uses it.
    /// </summary>
    public string? PlayerName
    {
        get => _playerName;
        set
        {
            // Names are compared after trimming: setting " Ann " while the name is "Ann" changes
            // nothing and keeps the player signed in.
            string? name = Clean(value);
            if (name == _playerName) return;
            _playerName = name;
            _mainThread.Enqueue(() =>
            {
                // Until this action runs, IsAuthenticated can still be true for the former name;
                // Authenticate therefore compares the names as well. A sign-in already made under
                // the new name is left alone.
                if (IsAuthenticated && _signedInAs != name) IsAuthenticated = false;
            });
        }
    }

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
        // Read once, so the checks, the request and _signedInAs all use the same name even if
        // PlayerName changes while the request is under way.
        string? name = _playerName;
        if (!_initialized || name is null)
        {
            _mainThread.Enqueue(() => callback(false));
            return;
        }

        // Already signed in under this very name: success is reported without a request.
        if (IsAuthenticated && _signedInAs == name)
        {
            _mainThread.Enqueue(() => callback(true));
            return;
        }

        Run(async () =>
        {
            var signedIn = await SignInAsync(name).ConfigureAwait(false);
            _mainThread.Enqueue(() =>
            {
                // The fields are set in the same action as the callback and before it, so the
                // callback sees the finished sign-in. A failed sign-in leaves the earlier values
                // untouched.
                if (signedIn is { } player)
                {
                    _token = player.Token;
                    _signedInAs = name;
                    LocalUserId = player.Id;
                    LocalUserName = player.DisplayName;
                    IsAuthenticated = true;
                }

                callback(signedIn is not null);
            });
        });
    }

    /// <inheritdoc />
    public void LoadScores(string leaderboardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
        LeaderboardTimeSpan timeSpan, Action<LeaderboardScoreData> callback)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        ArgumentNullException.ThrowIfNull(callback);
        // Ten top public scores of the day give
        // "?start=top&count=10&collection=public&span=daily". Values without a case of their own
        // fall to the last choice: "player", "social" or "all-time".
        string path = GamesServiceRoutes.ScoresOf(leaderboardId) +
            "?start=" + (start == LeaderboardStart.TopScores ? "top" : "player") +
            "&count=" + rowCount.ToString(CultureInfo.InvariantCulture) +
            "&collection=" + (collection == LeaderboardCollection.Public ? "public" : "social") +
            "&span=" + timeSpan switch { LeaderboardTimeSpan.Daily => "daily", LeaderboardTimeSpan.Weekly => "weekly", _ => "all-time" };
        Run(async () =>
        {
            // Stays Failed unless the reply arrives and parses, so a caught failure still reaches
            // the callback.
            var data = LeaderboardScoreData.Failed;
            try
            {
                var reply = ServiceJsonContext.Read(await GetAsync(path).ConfigureAwait(false), ServiceJsonContext.Default.ScoresReply);
                data = new LeaderboardScoreData(true, reply.Scores);
            }
            catch (Exception e) when (e is HttpFailure or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                Log.Warning($"Games-service scores could not be loaded: {e.Message}");
            }

            _mainThread.Enqueue(() => callback(data));
        });
    }

    /// <inheritdoc />
    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<UserProfile>> callback)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        ArgumentNullException.ThrowIfNull(callback);
        if (userIds.Count == 0)
        {
            _mainThread.Enqueue(() => callback([]));
            return;
        }

        // Built before the background work starts, so the caller's list is read only during this
        // call.
        string path = GamesServiceRoutes.PlayersOf(userIds);
        Run(async () =>
        {
            // A failure hands the callback an empty list, the same as a reply with no players;
            // only the log tells them apart.
            IReadOnlyList<UserProfile> profiles = [];
            try
            {
                profiles = ServiceJsonContext.Read(await GetAsync(path).ConfigureAwait(false), ServiceJsonContext.Default.PlayersReply).Players;
            }
            catch (Exception e) when (e is HttpFailure or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Log.Warning($"Games-service profiles could not be loaded: {e.Message}");
            }

            _mainThread.Enqueue(() => callback(profiles));
        });
    }

    /// <inheritdoc />
    public void ReportScore(long value, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        ArgumentNullException.ThrowIfNull(callback);
        // Taken when the call is made: a sign-out after this point does not change the request.
        // Without a token the answer is false and nothing is sent.
        string? token = IsAuthenticated ? _token : null;
        if (token is null)
        {
            _mainThread.Enqueue(() => callback(false));
            return;
        }

        Run(async () =>
        {
            bool taken = false;
            try
            {
                using var request = Request(HttpMethod.Post, GamesServiceRoutes.ScoresOf(leaderboardId), token,
                    ServiceJsonContext.Write(new ScoreReport(value), ServiceJsonContext.Default.ScoreReport));
                var (status, _) = await HttpTransport.SendAsync(_http, request, _timeout).ConfigureAwait(false);
                // Any other status means the score was not taken, and is not logged; the warning
                // below is for network failures only.
                taken = status == 200;
            }
            catch (HttpFailure e)
            {
                Log.Warning($"The games service could not be reached to report a score: {e.Message}");
            }

            _mainThread.Enqueue(() => callback(taken));
        });
    }

    /// <summary>
    /// Tries the kept secret first with a PUT; a 200 returns it with the player's current id and
    /// name. With no kept secret, or a 401 for it, a POST registers a new player, which must answer
    /// 201. Expected failures are logged and give null; the client's own sign-in fields are not
    /// touched here.
    /// </summary>
    private async Task<(string Id, string DisplayName, string Token)?> SignInAsync(string name)
    {
        try
        {
            byte[] body = ServiceJsonContext.Write(new DisplayNameBody(name), ServiceJsonContext.Default.DisplayNameBody);
            if (ReadCredential() is { } kept)
            {
                using var request = Request(HttpMethod.Put, GamesServiceRoutes.Me, kept.Token, body);
                var (status, reply) = await HttpTransport.SendAsync(_http, request, _timeout).ConfigureAwait(false);
                if (status == 200)
                {
                    var player = ServiceJsonContext.Read(reply, ServiceJsonContext.Default.UserProfile);
                    return (player.Id, player.DisplayName, kept.Token);
                }

                // The service no longer knows this secret (a new database): register again.
                if (status != 401)
                {
                    // A status such as 503 ends the attempt without registering, so the kept
                    // secret is not overwritten and the next sign-in can present it again.
                    Log.Warning($"Games-service sign-in failed: status {status}");
                    return null;
                }
            }

            using var register = Request(HttpMethod.Post, GamesServiceRoutes.Players, null, body);
            var (created, text) = await HttpTransport.SendAsync(_http, register, _timeout).ConfigureAwait(false);
            if (created != 201)
            {
                Log.Warning($"Games-service sign-in failed: status {created}");
                return null;
            }

            var made = ServiceJsonContext.Read(text, ServiceJsonContext.Default.RegisteredPlayer);
            // Saved before the sign-in counts: if the write fails, the catch below makes the whole
            // sign-in fail, so no player is signed in whose secret would be lost at exit.
            WriteCredential(made.Id, made.Token);
            return (made.Id, made.DisplayName, made.Token);
        }
        catch (Exception e) when (e is HttpFailure or JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Games-service sign-in failed: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Gives null whenever no usable pair can be read, which makes SignInAsync register.
    /// </summary>
    private (string Id, string Token)? ReadCredential()
    {
        string path = Path.Combine(_dataDirectory, CredentialFileName);
        try
        {
            // A sign-in file is a few dozen bytes.
            using var json = JsonDocument.Parse(SmallFile.ReadAllBytes(path, 64 * 1024));
            // Both values must be non-empty strings. A null or "" gives null quietly, while a
            // missing property or a number throws and is logged by the last catch.
            return json.RootElement.GetProperty("id").GetString() is { Length: > 0 } id && json.RootElement.GetProperty("token").GetString() is { Length: > 0 } token
                ? (id, token)
                : null;
        }
        catch (FileNotFoundException)
        {
            // The normal case on a first run. It is caught ahead of IOException, its base class,
            // so that no warning is logged.
            return null;
        }
        catch (InvalidDataException e)
        {
            // A folder, a pipe or a device in its place: kept aside so the new sign-in can be written.
            string? aside = SetAside.Move(path, "damaged");
            Log.Warning($"The games-service sign-in file {path} is not readable ({e.Message}); it was moved to {aside} and the player registers again.");
            return null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // The file stays in place here; a successful registration then overwrites it.
            Log.Warning($"The games-service sign-in file {path} is not readable ({e.Message}); the player registers again.");
            return null;
        }
    }

    private void WriteCredential(string id, string token)
    {
        Directory.CreateDirectory(_dataDirectory);
        string path = Path.Combine(_dataDirectory, CredentialFileName);
        // ReadCredential looks up these same two keys, so renaming one here alone would make every
        // later start register a new player.
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["id"] = id, ["token"] = token }, ServiceJson.Default.DictionaryStringString);
        AtomicFile.WriteAllBytes(path, bytes);
        // The secret is this user's alone.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// A null token leaves out the Authorization header and a null json leaves out the body. The
    /// caller disposes the request.
    /// </summary>
    private HttpRequestMessage Request(HttpMethod method, string path, string? token, byte[]? json)
    {
        var request = new HttpRequestMessage(method, ServiceAddress.Combine(_baseAddress, path));
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json is not null)
        {
            request.Content = new ByteArrayContent(json);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }

        return request;
    }

    private async Task<byte[]> GetAsync(string path)
    {
        using var request = Request(HttpMethod.Get, path, null, null);
        var (status, body) = await HttpTransport.SendAsync(_http, request, _timeout).ConfigureAwait(false);
        // Turned into the exception that network failures also raise, so LoadScores and LoadUsers
        // handle both in one catch.
        if (status != 200) throw new HttpFailure($"status {status}");
        return body;
    }

    /// <summary>
    /// The task is not awaited, so work must catch its expected failures and queue its own
    /// callback; an exception it lets out reaches no caller, though the count still falls.
    /// </summary>
    private void Run(Func<Task> work)
    {
        // Raised before the task starts, so PendingRequests already includes the request when the
        // public method returns.
        Interlocked.Increment(ref _pending);
        _ = Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            finally
            {
                // Queued after the work's own callbacks: the request counts until they have run on the main thread.
                _mainThread.Enqueue(() => Interlocked.Decrement(ref _pending));
            }
        });
    }

    /// <summary>
    /// Null, "" and "  " become null, meaning a guest; " Ann " becomes "Ann".
    /// </summary>
    private static string? Clean(string? name) => string.IsNullOrWhiteSpace(name) ? null : name.Trim();
}
