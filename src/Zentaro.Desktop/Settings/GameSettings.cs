using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Zentaro.Desktop.About;
using Zentaro.Engine;
using Zentaro.Game.Actions;
using Zentaro.Settings;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// Everything the game calls a setting: service addresses, the access code, the installed version, the player name,
/// ad-unit ids, the key bindings and the data directory. Read from "appsettings.json" beside the program, then the
/// player's own settings file (<see cref="UserSettings"/>), then environment variables with the prefix ZENTARO_
/// (sections joined by "__"), then command-line arguments of the form --Section:Key=value; each later source wins.
/// Each section binds to its option record (<see cref="SettingsKeys"/> lists them), whose properties carry their
/// defaults and rules; the flat properties are views of the records.
/// </summary>
public sealed partial record GameSettings
{
    /// <summary>The settings file's name, beside the program.</summary>
    public const string FileName = "appsettings.json";

    /// <summary>The prefix of environment variables that override settings.</summary>
    public const string EnvironmentPrefix = "ZENTARO_";

    /// <summary>The top-level keys.</summary>
    public RootOptions Root { get; init; } = new();

    /// <summary>The "Services" section.</summary>
    public ServicesOptions Services { get; init; } = new();

    /// <summary>The "WebLeaderboard" section.</summary>
    public WebLeaderboardOptions Leaderboard { get; init; } = new();

    /// <summary>The "Game" section.</summary>
    public GameOptions Game { get; init; } = new();

    /// <summary>The "Player" section.</summary>
    public PlayerOptions Player { get; init; } = new();

    /// <summary>The "Ads" section.</summary>
    public AdsOptions Ads { get; init; } = new();

    /// <summary>The "GamesService" section.</summary>
    public GamesServiceOptions Games { get; init; } = new();

    /// <summary>The "Display" section.</summary>
    public DisplayOptions Display { get; init; } = new();

    /// <summary>The "Sound" section.</summary>
    public SoundOptions Sound { get; init; } = new();

    /// <summary>The "Window" section.</summary>
    public WindowOptions Window { get; init; } = new();

    /// <summary>
    /// Key bindings: action name → key chords, from the "Input" section ("Input": { "Pause": ["escape", "p"],
    /// "Quit": "ctrl+q" }); actions not named keep their default keys, an empty value unbinds one.
    /// </summary>
    public IReadOnlyDictionary<string, string[]> InputBindings { get; init; } = new Dictionary<string, string[]>();

    // The properties below are views of the records, as the game reads them (an address as a Uri, a blank text as
    // null); setting one sets its record's property.

    /// <summary>One address under which every service is reached; null: the embedded default.</summary>
    public Uri? BaseAddress { get => SettingValues.Address(Services.BaseAddress); init => Services = Services with { BaseAddress = value?.OriginalString }; }

    /// <summary>The web leaderboard's own address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? WebLeaderboard { get => SettingValues.Address(Services.WebLeaderboard); init => Services = Services with { WebLeaderboard = value?.OriginalString }; }

    /// <summary>The geolocation service's own address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? Geolocation { get => SettingValues.Address(Services.Geolocation); init => Services = Services with { Geolocation = value?.OriginalString }; }

    /// <summary>The published-version file's host; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? VersionFile { get => SettingValues.Address(Services.VersionFile); init => Services = Services with { VersionFile = value?.OriginalString }; }

    /// <summary>The download page's host; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? Store { get => SettingValues.Address(Services.Store); init => Services = Services with { Store = value?.OriginalString }; }

    /// <summary>The diagnostic endpoint's full address; wins over <see cref="BaseAddress"/> plus "/diagnostics".</summary>
    public Uri? Diagnostics { get => SettingValues.Address(Services.Diagnostics); init => Services = Services with { Diagnostics = value?.OriginalString }; }

    /// <summary>The remote-configuration and analytics service's address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? RemoteConfig { get => SettingValues.Address(Services.RemoteConfig); init => Services = Services with { RemoteConfig = value?.OriginalString }; }

    /// <summary>The house-ads service's address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? HouseAds { get => SettingValues.Address(Services.HouseAds); init => Services = Services with { HouseAds = value?.OriginalString }; }

    /// <summary>The games service's own address; wins over <see cref="BaseAddress"/>.</summary>
    public Uri? GamesService { get => SettingValues.Address(Services.GamesService); init => Services = Services with { GamesService = value?.OriginalString }; }

    /// <summary>The game's own leaderboard on the games service.</summary>
    public string GamesLeaderboardId { get => SettingValues.NonEmpty(Games.LeaderboardId) ?? GamesServiceOptions.DefaultLeaderboardId; init => Games = Games with { LeaderboardId = value }; }

    /// <summary>The web leaderboard's private access code; empty: none set (the embedded server then makes one per run).</summary>
    public string AccessCode { get => Leaderboard.AccessCode?.Trim() ?? ""; init => Leaderboard = Leaderboard with { AccessCode = value }; }

    /// <summary>The installed version, a decimal number; by default the release's major.minor.</summary>
    public string CurrentVersion { get => SettingValues.NonEmpty(Game.CurrentVersion) ?? ProgramVersion.Decimal; init => Game = Game with { CurrentVersion = value }; }

    /// <summary>Whether losing the window's focus pauses the game.</summary>
    public bool PauseOnFocusLoss { get => Game.PauseOnFocusLoss; init => Game = Game with { PauseOnFocusLoss = value }; }

    /// <summary>Whether the player has made a first swipe, so the first-run hint stays hidden.</summary>
    public bool SwipeHintSeen { get => Game.SwipeHintSeen; init => Game = Game with { SwipeHintSeen = value }; }

    /// <summary>Whether a hint shows after ten seconds without a burst.</summary>
    public bool HintsEnabled { get => Game.Hints; init => Game = Game with { Hints = value }; }

    /// <summary>The player's name for the local games-service profile; null: sign-in fails and a guest name is used.</summary>
    public string? PlayerName { get => SettingValues.NonEmpty(Player.Name); init => Player = Player with { Name = value }; }

    /// <summary>Whether ads are fetched and shown; off, the try-again presses are still counted.</summary>
    public bool AdsEnabled { get => Ads.Enabled; init => Ads = Ads with { Enabled = value }; }

    /// <summary>Ad-unit id of the banner; empty: none.</summary>
    public string AdBannerId { get => Ads.BannerId?.Trim() ?? ""; init => Ads = Ads with { BannerId = value }; }

    /// <summary>Ad-unit id of the interstitial; empty: none.</summary>
    public string AdInterstitialId { get => Ads.InterstitialId?.Trim() ?? ""; init => Ads = Ads with { InterstitialId = value }; }

    /// <summary>Ad-unit id of the rewarded video; empty: none.</summary>
    public string AdRewardedId { get => Ads.RewardedId?.Trim() ?? ""; init => Ads = Ads with { RewardedId = value }; }

    /// <summary>The persistent data directory; null: the platform's default.</summary>
    public string? DataDirectory { get => SettingValues.NonEmpty(Root.DataDirectory); init => Root = Root with { DataDirectory = value }; }

    /// <summary>The colours the window draws the faces in.</summary>
    public FacePaletteName Palette { get => Display.PaletteName; init => Display = Display with { Palette = DisplayOptions.NameOf(value) }; }

    /// <summary>Whether the window draws a shape on each face.</summary>
    public bool Symbols { get => Display.Symbols; init => Display = Display with { Symbols = value }; }

    /// <summary>Whether the game fills the screen.</summary>
    public bool Fullscreen { get => Display.Fullscreen; init => Display = Display with { Fullscreen = value }; }

    /// <summary>Whether frames wait for the screen's refresh.</summary>
    public bool Vsync { get => Display.Vsync; init => Display = Display with { Vsync = value }; }

    /// <summary>Whether the window shows the frame time in a corner.</summary>
    public bool ShowFrameTime { get => Display.FrameTime; init => Display = Display with { FrameTime = value }; }

    /// <summary>Softer, shorter flashes; null: not set, the desktop's preference decides.</summary>
    public bool? ReducedMotion { get => Display.ReducedMotion; init => Display = Display with { ReducedMotion = value }; }

    /// <summary>No sound at all.</summary>
    public bool Mute { get => Sound.Mute; init => Sound = Sound with { Mute = value }; }

    /// <summary>The sound effects' volume, 0 to 100.</summary>
    public int EffectsVolume { get => Sound.EffectsVolume; init => Sound = Sound with { EffectsVolume = value }; }

    /// <summary>Whether the calm music loop plays.</summary>
    public bool Music { get => Sound.Music; init => Sound = Sound with { Music = value }; }

    /// <summary>The music's volume, 0 to 100.</summary>
    public int MusicVolume { get => Sound.MusicVolume; init => Sound = Sound with { MusicVolume = value }; }

    /// <summary>The windowed size the player left the window at, or null.</summary>
    public (int Width, int Height)? WindowSize { get => Window.Size; init => Window = Window with { Width = value?.Width, Height = value?.Height }; }

    /// <summary>The windowed place the player left the window at (its top-left corner on the desktop), or null.</summary>
    public (int X, int Y)? WindowPosition { get => Window.Position; init => Window = Window with { X = value?.X, Y = value?.Y }; }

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
    /// The file is not valid JSON, a key is unknown or malformed, or a value is not allowed: one line naming it.
    /// </exception>
    public static GameSettings Load(string[] args, string? settingsFile = null, IReadOnlyDictionary<string, string>? user = null)
    {
        var (settings, problems) = Read(Sources(args, settingsFile, user));
        return problems.Count == 0 ? settings : throw new SettingsException(problems[0].Message, problems[0].Key);
    }

    /// <summary>The layered configuration <see cref="Load"/> reads.</summary>
    /// <exception cref="SettingsException">The settings file is not valid JSON or cannot be read.</exception>
    public static IConfiguration Sources(string[] args, string? settingsFile = null, IReadOnlyDictionary<string, string>? user = null)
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
        return builder.Build();
    }

    /// <summary>The arguments meant for the settings: --Name=value or --Section:Key=value (malformed keys too,
    /// which the settings then refuse by name).</summary>
    public static string[] ConfigurationArguments(IEnumerable<string> args) =>
        [.. args.Where(a => SettingArgument().IsMatch(a))];

    /// <summary>The settings held by a configuration, each section bound to its record and checked.</summary>
    /// <exception cref="SettingsException">A key is unknown or malformed, or a value is not allowed.</exception>
    public static GameSettings From(IConfiguration config)
    {
        var (settings, problems) = Read(config);
        return problems.Count == 0 ? settings : throw new SettingsException(problems[0].Message, problems[0].Key);
    }

    /// <summary>
    /// The settings of <paramref name="config"/> and every problem with them, each naming its key, in one pass: the
    /// keys and the values' shapes first, then each record bound (without the values that failed) and its rules.
    /// A key with a problem keeps its default in the settings returned.
    /// </summary>
    public static (GameSettings Settings, List<SettingProblem> Problems) Read(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var (records, problems) = SettingsKeys.Catalog.Read(config);
        var (bindings, inputProblem) = Bindings(config.GetSection(SettingsKeys.InputSection));
        if (inputProblem is not null) problems.Add(inputProblem);
        var settings = new GameSettings
        {
            Root = (RootOptions)records[0],
            Services = (ServicesOptions)records[1],
            Leaderboard = (WebLeaderboardOptions)records[2],
            Game = (GameOptions)records[3],
            Player = (PlayerOptions)records[4],
            Ads = (AdsOptions)records[5],
            Games = (GamesServiceOptions)records[6],
            Display = (DisplayOptions)records[7],
            Sound = (SoundOptions)records[8],
            Window = (WindowOptions)records[9],
            InputBindings = bindings,
        };
        return (settings, problems);
    }

    // The input map itself says which bindings it refuses (an unknown key name, one key bound to two actions).
    private static (Dictionary<string, string[]> Bindings, SettingProblem? Problem) Bindings(IConfigurationSection section)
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
            return (bindings, null);
        }
        catch (FormatException e)
        {
            return ([], new SettingProblem(SettingsKeys.InputSection,
                $"is not allowed: {e.Message.TrimEnd('.')}. It takes action = key names, e.g. --Input:Pause=escape,p (see --help)."));
        }
    }

    // Leaves the access code out: it is a secret.
    public override string ToString() =>
        $"GameSettings {{ BaseAddress = {BaseAddress}, WebLeaderboard = {WebLeaderboard}, Geolocation = {Geolocation}, " +
        $"VersionFile = {VersionFile}, Store = {Store}, Diagnostics = {Diagnostics}, RemoteConfig = {RemoteConfig}, HouseAds = {HouseAds}, GamesService = {GamesService}, " +
        $"CurrentVersion = {CurrentVersion}, PlayerName = {PlayerName}, AdsEnabled = {AdsEnabled}, DataDirectory = {DataDirectory} }}";

    // A setting's argument: a known top-level name, or anything with a colon before the "=" (a malformed key
    // included, which the checks then name).
    [GeneratedRegex(@"^--([A-Za-z][A-Za-z0-9_]*|[^=:]*:[^=]*)=")]
    private static partial Regex SettingArgument();
}
