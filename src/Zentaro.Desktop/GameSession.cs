using Zentaro.Desktop.Services;
using Zentaro.Desktop.Settings;
using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Game.Actions;
using Zentaro.Game.Platform;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Desktop;

/// <summary>A built game scene with the online services it talks to.</summary>
internal sealed class GameSession : IAsyncDisposable
{
    private readonly IAsyncDisposable? _embedded;
    private GameSettings _settings;
    private readonly IAudioBackend? _audio;
    private readonly ScreenArea _screen;

    private GameSession(GameSceneRefs game, ServiceClients? clients, IAsyncDisposable? embedded, GameSettings settings, IAudioBackend? audio, ScreenArea screen)
    {
        Game = game;
        Clients = clients;
        _embedded = embedded;
        _settings = settings;
        _audio = audio;
        _screen = screen;
    }

    /// <summary>The scene of the run being played (a change of mode replaces it, see <see cref="NewRun"/>).</summary>
    public GameSceneRefs Game { get; private set; }

    /// <summary>The services' clients, typed; null when the game plays without services.</summary>
    public ServiceClients? Clients { get; }

    /// <summary>The services as the game sees them.</summary>
    public GameServices? Services => Clients?.Game;

    public Scene Scene => Game.Scene;

    /// <summary>What a window shows of the scene: the game, with the ads it draws.</summary>
    public Window.WindowScene Shown => Window.WindowScene.Of(Game) with { Ads = Clients?.Ads };

    /// <summary>
    /// Starts the services (the embedded ones when no address is set) and builds the full game scene. The scene does
    /// not wait for the embedded services to serve, only for their database to open: their first replies arrive some
    /// frames into the run, as any reply does. When they cannot start (an unusable data directory), the game plays
    /// without them and says so once.
    /// </summary>
    /// <param name="localServices">False: never start the embedded services (the data directory cannot take their database).</param>
    /// <param name="browser">What opens web addresses; null: the system's browser.</param>
    public static async Task<GameSession> CreateAsync(int seed, GameSettings settings, string dataDirectory, IAudioBackend? audio, ScreenArea screen, bool localServices = true, Game.Platform.IExternalBrowser? browser = null)
    {
        settings = settings with { DataDirectory = dataDirectory };
        ServiceClients? clients = null;
        EmbeddedStart? embedded = null;
        try
        {
            if (localServices || !settings.NeedsEmbeddedServices) (clients, embedded) = OnlineServices.Start(settings, browser);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportNoServices(e);
        }

        // Built while the database opens. A database that cannot be used is where a bad data folder shows; the game
        // then plays without the services, as if they had never been there (no frame has run yet).
        var game = Build(seed, dataDirectory, audio, screen, clients?.Game);
        if (embedded is not null)
        {
            try
            {
                await embedded.Storage.ConfigureAwait(false);
                _ = embedded.Running.ContinueWith(t => ReportNoServices(t.Exception!.GetBaseException()), CancellationToken.None,
                    TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReportNoServices(e);
                await embedded.DisposeAsync().ConfigureAwait(false);
                (clients, embedded) = (null, null);
                game.Scene.Dispose();
                game = Build(seed, dataDirectory, audio, screen, services: null);
            }
        }

        return new GameSession(Configure(game, clients, settings), clients, embedded, settings, audio, screen);
    }

    private static void ReportNoServices(Exception e) =>
        Log.Error($"The local services cannot start ({e.GetType().Name}: {e.Message}); playing without the leaderboard, the country and the update check.");

    /// <summary>
    /// Ends the run being played and builds the scene of a new one with <paramref name="seed"/>, on the same
    /// services, sound and settings: a change of mode starts a new run, since a daily game is played from the first
    /// frame of a scene with the day's seed. The old scene is disposed.
    /// </summary>
    /// <param name="settings">The settings as they stand now (the player may have changed some); null: those the session started with.</param>
    public GameSceneRefs NewRun(int seed, GameSettings? settings = null)
    {
        if (settings is not null) _settings = settings with { DataDirectory = _settings.DataDirectory };
        Scene.Dispose();
        Game = Configure(Build(seed, _settings.DataDirectory!, _audio, _screen, Services), Clients, _settings);
        return Game;
    }

    private static GameSceneRefs Configure(GameSceneRefs game, ServiceClients? clients, GameSettings settings)
    {
        if (clients is not null) AdPause.Bind(clients.Ads, game.Scene);
        game.Scene.Input.ActionMap().Apply(settings.InputBindings);
        game.Parts.Hints.Enabled = settings.HintsEnabled;
        game.Parts.Menu.PauseOnFocusLoss = settings.PauseOnFocusLoss;
        return game;
    }

    /// <summary>Builds the game scene alone, without services: the board, the score display and the save file.</summary>
    public static GameSceneRefs CreateOffline(int seed, string dataDirectory, IAudioBackend? audio, ScreenArea screen) =>
        Build(seed, dataDirectory, audio, screen, services: null);

    private static GameSceneRefs Build(int seed, string dataDirectory, IAudioBackend? audio, ScreenArea screen, GameServices? services)
    {
        GamePaths.PersistentDataPath = dataDirectory;
        Data.Initialise(screen);
        return GameSceneBuilder.Build(new Scene(seed, audio, multithreadedPhysics: true), services);
    }

    public async ValueTask DisposeAsync()
    {
        Scene.Dispose();
        if (_embedded is not null) await _embedded.DisposeAsync().ConfigureAwait(false);
    }
}
