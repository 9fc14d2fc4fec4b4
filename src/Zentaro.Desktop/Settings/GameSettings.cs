using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Zentaro.Engine;
using Zentaro.Game.Actions;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// Everything the game calls a setting: service addresses, the access code, the installed version, the player name,
/// ad-unit ids, the key bindings and the data directory. Read from "appsettings.json" beside the program, then the
/// player's own settings file (<see cref="UserSettings"/>), then environment variables with the prefix ZENTARO_
/// (sections joined by "__"), then command-line arguments of the form --Section:Key=value; each later source wins.
/// Each section binds to an option record that checks its values.
/// </summary>
public sealed partial record GameSettings
{
    /// <summary>The settings file's name, beside the program.</summary>
    public const string FileName = "appsettings.json";

    /// <summary>The prefix of environment variables that override settings.</summary>
    public const string EnvironmentPrefix = "ZENTARO_";

    /// <summary>The store's address when none is set.</summary>
    public const string DefaultStore = "https://play.google.com";

    /// <summary>One address under which every service is reached; null: the embedded default.</summary>
    public Uri? BaseAddress { get; init; }

    /// <summary>The web leaderboard's own address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? WebLeaderboard { get; init; }

    /// <summary>The geolocation service's own address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? Geolocation { get; init; }

    /// <summary>The published-version file's host; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? VersionFile { get; init; }

    /// <summary>The app store's address.</summary>
    public Uri Store { get; init; } = new(DefaultStore);

    /// <summary>The diagnostic endpoint's full address; wins over <see cref="BaseAddress"/> plus "/diagnostics".</summary>
    public Uri? Diagnostics { get; init; }

    /// <summary>The remote-configuration and analytics service's address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? RemoteConfig { get; init; }

    /// <summary>The house-ads service's address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? HouseAds { get; init; }

    /// <summary>The games service's own address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? GamesService { get; init; }

    /// <summary>The game's own leaderboard on the games service.</summary>
    public string GamesLeaderboardId { get; init; } = GamesServiceOptions.DefaultLeaderboardId;

    /// <summary>The web leaderboard's private access code; empty: none set (the embedded server then makes one per run).</summary>
    public string AccessCode { get; init; } = "";

    /// <summary>The installed version, a decimal number; by default the release's major.minor.</summary>
    public string CurrentVersion { get; init; } = ProgramVersion.Decimal;

    /// <summary>Whether losing the window's focus pauses the game.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Whether the player has made a first swipe, so the first-run hint stays hidden.</summary>
    public bool SwipeHintSeen { get; init; }

    /// <summary>The player's name for the local games-service profile; null: sign-in fails and a guest name is used.</summary>
    public string? PlayerName { get; init; }

    /// <summary>Whether ads are fetched and shown; off, the try-again presses are still counted.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>Whether a hint shows after ten seconds without a burst.</summary>
    public bool HintsEnabled { get; init; } = true;

    /// <summary>Ad-unit id of the banner; empty: none.</summary>
    public string AdBannerId { get; init; } = DefaultBannerId;

    /// <summary>Ad-unit id of the interstitial; empty: none.</summary>
    public string AdInterstitialId { get; init; } = DefaultInterstitialId;

    /// <summary>Ad-unit id of the rewarded video; empty: none.</summary>
    public string AdRewardedId { get; init; } = DefaultRewardedId;

    /// <summary>The house banner unit the services serve by default.</summary>
    public const string DefaultBannerId = "ca-app-pub-2020202020202020/1000000001";

    /// <summary>The house interstitial unit the services serve by default.</summary>
    public const string DefaultInterstitialId = "ca-app-pub-2020202020202020/1000000002";

    /// <summary>The house rewarded-video unit the services serve by default.</summary>
    public const string DefaultRewardedId = "ca-app-pub-2020202020202020/1000000003";

    /// <summary>The persistent data directory; null: the platform's default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The colours the window draws the faces in.</summary>
    public FacePaletteName Palette { get; init; }

    /// <summary>Whether the window draws a shape on each face.</summary>
    public bool Symbols { get; init; }

    /// <summary>Whether the game fills the screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>No sound at all.</summary>
    public bool Mute { get; init; }

    /// <summary>The sound effects' volume, 0 to 100.</summary>
    public int EffectsVolume { get; init; } = 100;

    /// <summary>Whether the calm music loop plays.</summary>
    public bool Music { get; init; }

    /// <summary>The music's volume, 0 to 100.</summary>
    public int MusicVolume { get; init; } = 60;

    /// <summary>Whether frames wait for the screen's refresh.</summary>
    public bool Vsync { get; init; } = true;

    /// <summary>Whether the window shows the frame time in a corner.</summary>
    public bool ShowFrameTime { get; init; }

    /// <summary>Softer, shorter flashes; null: not set, the desktop's preference decides.</summary>
    public bool? ReducedMotion { get; init; }

    /// <summary>The windowed size the player left the window at, or null.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The windowed place the player left the window at (its top-left corner on the desktop), or null.</summary>
    public (int X, int Y)? WindowPosition { get; init; }

    /// <summary>
    /// Key bindings: action name → key chords, from the "Input" section ("Input": { "Pause": ["escape", "p"],
    /// "Quit": "ctrl+q" }); actions not named keep their default keys, an empty value unbinds one.
    /// </summary>
    public IReadOnlyDictionary<string, string[]> InputBindings { get; init; } = new Dictionary<string, string[]>();

    /// <summary>True when every service the game calls has an address, so nothing needs the embedded default.</summary>
    public bool NeedsEmbeddedServices =>
        BaseAddress is null && (WebLeaderboard is null || Geolocation is null || VersionFile is null ||
                                Diagnostics is null || RemoteConfig is null || HouseAds is null ||
                                GamesService is null);

    /// <summary>
    /// Reads the settings: the defaults, then <paramref name="settingsFile"/> (appsettings.json beside the program),
    /// then the player's own <paramref name="user"/> settings, then environment variables, then
    /// <paramref name="args"/>; each later source wins. Only arguments of the form --Key=value or
    /// --Section:Key=value reach the settings. A missing file means the defaults.
    /// </summary>
    /// <exception cref="SettingsException">
    /// The file is not valid JSON, a key is unknown, or a value is not allowed: one line naming it.
    /// </exception>
    public static GameSettings Load(string[] args, string? settingsFile = null, IReadOnlyDictionary<string, string>? user = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        string path = Path.GetFullPath(settingsFile ?? Path.Combine(AppContext.BaseDirectory, FileName));
        var builder = new ConfigurationBuilder();
        if (File.Exists(path))
        {
            try
            {
                // Read here once so that a malformed file is reported by name, not later by whoever reads it next.
                using var stream = SmallFile.OpenRead(path, 1 << 20);
                var file = new ConfigurationBuilder().AddJsonStream(stream).Build();
                builder.AddInMemoryCollection(file.AsEnumerable());
            }
            catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
            {
                string reason = SettingsException.Escape((e.InnerException ?? e).Message.ReplaceLineEndings(" "));
                throw new SettingsException($"The settings file {path} cannot be used: {reason}. Fix it (JSON), or remove it to use the defaults.");
            }
        }

        if (user is not null) builder.AddInMemoryCollection(user.Select(kv => new KeyValuePair<string, string?>(kv.Key, kv.Value)));
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        builder.AddCommandLine(ConfigurationArguments(args));
        return From(builder.Build());
    }

    /// <summary>The arguments meant for the settings: --Name=value or --Section:Key=value.</summary>
    public static string[] ConfigurationArguments(IEnumerable<string> args) =>
        [.. args.Where(a => SettingArgument().IsMatch(a))];

    /// <summary>The settings held by a configuration, each section bound to its option record and checked.</summary>
    /// <exception cref="SettingsException">A key is unknown or a value is not allowed.</exception>
    public static GameSettings From(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        SettingsKeys.CheckKnown(config);
        var root = Bind(config, null, static c => c.Get<RootOptions>());
        var services = Bind(config, ServicesOptions.Section, static c => c.Get<ServicesOptions>());
        var leaderboard = Bind(config, WebLeaderboardOptions.Section, static c => c.Get<WebLeaderboardOptions>());
        var game = Bind(config, GameOptions.Section, static c => c.Get<GameOptions>());
        var player = Bind(config, PlayerOptions.Section, static c => c.Get<PlayerOptions>());
        var ads = Bind(config, AdsOptions.Section, static c => c.Get<AdsOptions>());
        var games = Bind(config, GamesServiceOptions.Section, static c => c.Get<GamesServiceOptions>());
        var display = Bind(config, DisplayOptions.Section, static c => c.Get<DisplayOptions>());
        var sound = Bind(config, SoundOptions.Section, static c => c.Get<SoundOptions>());
        var window = Bind(config, WindowOptions.Section, static c => c.Get<WindowOptions>());
        root.Validate();
        services.Validate();
        leaderboard.Validate();
        game.Validate();
        player.Validate();
        ads.Validate();
        games.Validate();
        display.Validate();
        sound.Validate();
        window.Validate();

        const string Base = "the base address, else the local services";
        return new GameSettings
        {
            BaseAddress = SettingRules.Address("Services:BaseAddress", services.BaseAddress, Base),
            WebLeaderboard = SettingRules.Address("Services:WebLeaderboard", services.WebLeaderboard, Base),
            Geolocation = SettingRules.Address("Services:Geolocation", services.Geolocation, Base),
            VersionFile = SettingRules.Address("Services:VersionFile", services.VersionFile, Base),
            Store = SettingRules.Address("Services:Store", services.Store, "the default store") ?? new Uri(DefaultStore),
            Diagnostics = SettingRules.Address("Services:Diagnostics", services.Diagnostics, Base),
            RemoteConfig = SettingRules.Address("Services:RemoteConfig", services.RemoteConfig, Base),
            HouseAds = SettingRules.Address("Services:HouseAds", services.HouseAds, Base),
            GamesService = SettingRules.Address("Services:GamesService", services.GamesService, Base),
            GamesLeaderboardId = games.LeaderboardIdOrDefault,
            AccessCode = leaderboard.AccessCode?.Trim() ?? "",
            CurrentVersion = NonEmpty(game.CurrentVersion) ?? ProgramVersion.Decimal,
            PauseOnFocusLoss = game.PauseOnFocusLoss,
            SwipeHintSeen = game.SwipeHintSeen,
            PlayerName = NonEmpty(player.Name),
            AdsEnabled = ads.EnabledFlag,
            HintsEnabled = game.HintsFlag,
            AdBannerId = ads.BannerId?.Trim() ?? DefaultBannerId,
            AdInterstitialId = ads.InterstitialId?.Trim() ?? DefaultInterstitialId,
            AdRewardedId = ads.RewardedId?.Trim() ?? DefaultRewardedId,
            DataDirectory = NonEmpty(root.DataDirectory),
            Palette = display.PaletteName,
            Symbols = display.SymbolsFlag,
            Fullscreen = display.FullscreenFlag,
            Mute = sound.MuteFlag,
            EffectsVolume = sound.EffectsVolumeValue,
            Music = sound.MusicFlag,
            MusicVolume = sound.MusicVolumeValue,
            Vsync = display.VsyncFlag,
            ShowFrameTime = display.FrameTimeFlag,
            ReducedMotion = display.ReducedMotionFlag,
            WindowSize = window.Size,
            WindowPosition = window.Position,
            InputBindings = Bindings(config.GetSection(SettingsKeys.InputSection)),
        };
    }

    // The input map itself says which bindings it refuses (an unknown key name, one key bound to two actions).
    private static Dictionary<string, string[]> Bindings(IConfigurationSection section)
    {
        var bindings = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in section.GetChildren())
        {
            bindings[entry.Key] = entry.Value is { } text
                ? text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                : [.. entry.GetChildren().Select(static k => k.Value ?? "")];
        }

        try
        {
            GameActions.NewMap().Apply(bindings);
            return bindings;
        }
        catch (FormatException e)
        {
            throw new SettingsException($"The setting {SettingsKeys.InputSection} is not allowed: {e.Message.TrimEnd('.')}. It takes action = key names, e.g. --Input:Pause=escape,p (see --help).");
        }
    }

    // The binder's own error names the key and the type; this says it as one line with the value and what is allowed.
    // Each call site reads one record through the binder the compiler generates for it: no reflection, nothing a
    // trimmed or natively compiled release could lose, and none of the reflection binder's start-up cost.
    private static T Bind<T>(IConfiguration config, string? section, Func<IConfiguration, T?> get) where T : new()
    {
        IConfiguration source = section is null ? config : config.GetSection(section);
        try
        {
            return get(source) ?? new T();
        }
        catch (InvalidOperationException e)
        {
            var m = BinderKey().Match(e.Message);
            string key = m.Success ? m.Groups[1].Value : section ?? "(top level)";
            string type = m.Success ? m.Groups[2].Value : "";
            string allowed = type switch
            {
                "System.Boolean" => "true or false",
                "System.Int32" or "System.Int64" => "a whole number",
                "System.Double" or "System.Single" => "a number",
                _ => "a value of the right kind",
            };
            throw SettingsException.BadValue(key, config[key], allowed);
        }
    }

    // Leaves the access code out: it is a secret.
    public override string ToString() =>
        $"GameSettings {{ BaseAddress = {BaseAddress}, WebLeaderboard = {WebLeaderboard}, Geolocation = {Geolocation}, " +
        $"VersionFile = {VersionFile}, Store = {Store}, Diagnostics = {Diagnostics}, RemoteConfig = {RemoteConfig}, HouseAds = {HouseAds}, GamesService = {GamesService}, " +
        $"CurrentVersion = {CurrentVersion}, PlayerName = {PlayerName}, AdsEnabled = {AdsEnabled}, DataDirectory = {DataDirectory} }}";

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    [GeneratedRegex(@"^--[A-Za-z][A-Za-z0-9_]*(:[A-Za-z0-9_]+)*=")]
    private static partial Regex SettingArgument();

    [GeneratedRegex(@"at '([^']+)' to type '([^']+)'")]
    private static partial Regex BinderKey();
}
