/*
 * Sets up the two ends that the online tests join. OnlineGame.StartAsync resets the static game
 * state, creates the clients and builds a small scene round them; no frame runs until the test
 * calls RunFrame or RunUntil, so replies take effect at known points. TestServer.StartAsync starts
 * the services app with fixed answers, and its address goes into the settings given to OnlineGame.
 * Each owns what it started and releases it when disposed.
 */
using Zentaro.Desktop.Services;
using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.Rules;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Zentaro.Server;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>
/// A game scene with the score display and every online behaviour, wired to real clients through
/// <see cref="OnlineServices"/>; frames are stepped by the test.
/// </summary>
public sealed class OnlineGame : IAsyncDisposable
{
    private OnlineGame(Scene scene, ServiceClients clients, IAsyncDisposable? embedded, MemoryLogSink log)
    {
        Scene = scene;
        Clients = clients;
        Embedded = embedded;
        Log = log;
    }

    public Scene Scene { get; }

    public ServiceClients Clients { get; }

    public GameServices Services => Clients.Game;

    /// <summary>
    /// Null when the clients were made without starting services here; otherwise this object owns
    /// them and stops them last.
    /// </summary>
    public IAsyncDisposable? Embedded { get; }

    public MemoryLogSink Log { get; }

    public SceneObject ShowLeaderBoardBtn => Scene.Find("ShowLeaderBoardBtn")!;

    public static async Task<OnlineGame> StartAsync(GameSettings settings, string dataDirectory)
    {
        // Data is static and still holds what an earlier test left, so it is reset before a client
        // or behaviour can read it.
        Data.Initialise(default);
        GamePaths.PersistentDataPath = dataDirectory;
        var log = new MemoryLogSink();
        // Attached before the clients are made, so that their first lines are caught as well.
        Engine.Log.AddSink(log);
        var (clients, embedded) = await OnlineServices.CreateAsync(settings with { DataDirectory = dataDirectory });
        var services = clients.Game;

        var scene = new Scene(seed: 7);
        var display = scene.CreateObject("Display");
        SceneObject Text3DObject(string name)
        {
            var o = scene.CreateObject(name);
            o.AddComponent<Text3D>();
            return o;
        }

        display.AddComponent(new Scores
        {
            s_CurrentScore = Text3DObject("CurrentScore"),
            s_HighScore = Text3DObject("HighScore"),
            s_TimeLeft = Text3DObject("TimeLeft"),
        });
        var show = scene.CreateObject("ShowLeaderBoardBtn");
        show.AddComponent<Button>();
        var canvas = scene.CreateObject("LeaderBoardCanvas");
        canvas.AddComponent<Canvas>();
        // The panel starts closed, so a test can tell that a click opened it.
        canvas.SetActive(false);
        // Comes last, because the online behaviours are given the button and the canvas made
        // above.
        OnlineSceneParts.Build(scene, services, new OnlineSceneRefs(show, canvas));
        return new OnlineGame(scene, clients, embedded, log);
    }

    /// <summary>Steps frames (with a short real pause, so replies can arrive) until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10) =>
        Eventually.Until(condition, () => Scene.RunFrame(1 / 60f), TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Compares whole lines, so a longer line that merely contains the text is not counted; Logged
    /// takes a predicate for those.
    /// </summary>
    public int Count(string line) => Log.Messages.Count(m => m == line);

    public bool Logged(Func<string, bool> match) => Log.Messages.Any(match);

    public async ValueTask DisposeAsync()
    {
        // The scene goes before the embedded services, so no behaviour is still stepping when the
        // host stops.
        Engine.Log.RemoveSink(Log);
        Scene.Dispose();
        if (Embedded is not null) await Embedded.DisposeAsync();
    }
}

/// <summary>The real services app on a free loopback port with its SQLite file in a temporary folder.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string Code = "test-access-code-1234";

    private TestServer(RunningServer server, TempDirectory dir)
    {
        Server = server;
        Dir = dir;
    }

    public RunningServer Server { get; }

    public TempDirectory Dir { get; }

    public Uri BaseAddress => Server.BaseAddress;

    public static async Task<TestServer> StartAsync(string publishedVersion = "1.3", IReadOnlyDictionary<string, string>? remoteConfig = null)
    {
        var dir = new TempDirectory();
        // Port 0 lets the system pick a free port, so callers read the real one from BaseAddress.
        // Only a null remoteConfig gets the default "stops" value; an empty dictionary leaves the
        // services without it.
        var server = await ServicesApp.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = System.IO.Path.Combine(dir.Path, "services.db"),
            AccessCode = Code,
            CountryCode = "DE",
            PublishedVersion = publishedVersion,
            RemoteConfig = remoteConfig ?? new Dictionary<string, string> { ["stops"] = "3" },
            Log = _ => { },
        });
        return new TestServer(server, dir);
    }

    public async Task<string> TableAsync()
    {
        // Asks the server directly, so the request does not show up among those a proxy in front
        // of it records.
        using var http = new HttpClient();
        return await http.GetStringAsync(new Uri(BaseAddress, $"lb/{Code}/pipe"));
    }

    public async ValueTask DisposeAsync()
    {
        // The server is stopped before its folder is deleted, since the database file in there is
        // in use until then.
        await Server.DisposeAsync();
        Dir.Dispose();
    }
}
