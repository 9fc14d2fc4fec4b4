using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;
using Zentaro.Engine;

namespace Zentaro.Desktop.Settings;

/// <summary>
/// Everything the game calls a setting: service addresses, the access code, the installed version, the player name,
/// ad-unit ids and the data directory. Read from "appsettings.json" beside the program, then environment variables
/// with the prefix ZENTARO_ (sections joined by "__"), then command-line arguments of the form --Section:Key=value;
/// each later source wins.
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

    /// <summary>The web leaderboard's private access code; empty: none set (the embedded server then makes one per run).</summary>
    public string AccessCode { get; init; } = "";

    /// <summary>The installed version, a decimal number.</summary>
    public string CurrentVersion { get; init; } = "1.0";

    /// <summary>The player's name for the local games-service profile; null: sign-in fails and a guest name is used.</summary>
    public string? PlayerName { get; init; }

    /// <summary>Whether ads are fetched and shown; off, the try-again presses are still counted.</summary>
    public bool AdsEnabled { get; init; } = true;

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

    /// <summary>
    /// Key bindings: action name → key chords, from the "Input" section ("Input": { "Pause": ["escape", "p"],
    /// "Quit": "ctrl+q" }); actions not named keep their default keys, an empty value unbinds one.
    /// </summary>
    public IReadOnlyDictionary<string, string[]> InputBindings { get; init; } = new Dictionary<string, string[]>();

    /// <summary>True when every service the game calls has an address, so nothing needs the embedded default.</summary>
    public bool NeedsEmbeddedServices =>
        BaseAddress is null && (WebLeaderboard is null || Geolocation is null || VersionFile is null ||
                                Diagnostics is null || RemoteConfig is null || HouseAds is null);

    /// <summary>
    /// Reads the settings. <paramref name="args"/> may hold the program's other options: only arguments of the form
    /// --Name=value or --Section:Key=value reach the settings. A missing file means the defaults; a malformed one
    /// is reported once (naming the file) and the defaults are used, environment and command line still applying.
    /// </summary>
    public static GameSettings Load(string[] args, string? settingsFile = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        string path = Path.GetFullPath(settingsFile ?? Path.Combine(AppContext.BaseDirectory, FileName));
        bool useFile = File.Exists(path);
        if (useFile)
        {
            try
            {
                new ConfigurationBuilder().AddJsonFile(path, optional: true, reloadOnChange: false).Build();
            }
            catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException or IOException)
            {
                string reason = (e.InnerException ?? e).Message.ReplaceLineEndings(" ");
                Log.Error($"The settings file {path} is not valid JSON ({reason}); using the default settings.");
                useFile = false;
            }
        }

        var builder = new ConfigurationBuilder();
        if (useFile) builder.AddJsonFile(path, optional: true, reloadOnChange: false);
        builder.AddEnvironmentVariables(EnvironmentPrefix);
        builder.AddCommandLine(ConfigurationArguments(args));
        return From(builder.Build());
    }

    /// <summary>The arguments meant for the settings: --Name=value or --Section:Key=value.</summary>
    public static string[] ConfigurationArguments(IEnumerable<string> args) =>
        [.. args.Where(a => SettingArgument().IsMatch(a))];

    /// <summary>The settings held by a configuration.</summary>
    public static GameSettings From(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return new GameSettings
        {
            BaseAddress = Address(config, "Services:BaseAddress"),
            WebLeaderboard = Address(config, "Services:WebLeaderboard"),
            Geolocation = Address(config, "Services:Geolocation"),
            VersionFile = Address(config, "Services:VersionFile"),
            Store = Address(config, "Services:Store") ?? new Uri(DefaultStore),
            Diagnostics = Address(config, "Services:Diagnostics"),
            RemoteConfig = Address(config, "Services:RemoteConfig"),
            HouseAds = Address(config, "Services:HouseAds"),
            AccessCode = config["WebLeaderboard:AccessCode"]?.Trim() ?? "",
            CurrentVersion = NonEmpty(config["Game:CurrentVersion"]) ?? "1.0",
            PlayerName = NonEmpty(config["Player:Name"]),
            AdsEnabled = Flag(config, "Ads:Enabled", true),
            AdBannerId = AdUnit(config, "Ads:BannerId", DefaultBannerId),
            AdInterstitialId = AdUnit(config, "Ads:InterstitialId", DefaultInterstitialId),
            AdRewardedId = AdUnit(config, "Ads:RewardedId", DefaultRewardedId),
            DataDirectory = NonEmpty(config["DataDirectory"]),
            InputBindings = Bindings(config.GetSection("Input")),
        };
    }

    // A binding the input map refuses is reported and all of them ignored, so the default keys stand.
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
            new InputMap().Apply(bindings);
            return bindings;
        }
        catch (FormatException e)
        {
            Log.Error($"The setting Input is not valid ({e.Message}); the default keys are used.");
            return [];
        }
    }

    // Leaves the access code out: it is a secret.
    public override string ToString() =>
        $"GameSettings {{ BaseAddress = {BaseAddress}, WebLeaderboard = {WebLeaderboard}, Geolocation = {Geolocation}, " +
        $"VersionFile = {VersionFile}, Store = {Store}, Diagnostics = {Diagnostics}, RemoteConfig = {RemoteConfig}, HouseAds = {HouseAds}, " +
        $"CurrentVersion = {CurrentVersion}, PlayerName = {PlayerName}, AdsEnabled = {AdsEnabled}, DataDirectory = {DataDirectory} }}";

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();

    // A malformed ad-unit id is reported and that ad stays off; an empty one turns it off quietly.
    private static string AdUnit(IConfiguration config, string key, string fallback)
    {
        string? text = config[key];
        if (text is null) return fallback;
        text = text.Trim();
        if (text.Length == 0 || Game.AdUnitId.IsValid(text)) return text;
        Log.Error($"The setting {key} is not an ad-unit id of the form {Game.AdUnitId.Form} ('{text}'); that ad is off.");
        return "";
    }

    private static bool Flag(IConfiguration config, string key, bool fallback)
    {
        string? text = NonEmpty(config[key]);
        if (text is null) return fallback;
        if (bool.TryParse(text, out bool value)) return value;
        Log.Error($"The setting {key} is not true or false ('{text}'); it stays {fallback.ToString().ToLowerInvariant()}.");
        return fallback;
    }

    // An address that is not absolute http or https is reported and ignored, so the default stands.
    private static Uri? Address(IConfiguration config, string key)
    {
        string? text = NonEmpty(config[key]);
        if (text is null) return null;
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        Log.Error($"The setting {key} is not an http or https address ('{text}'); it is ignored.");
        return null;
    }

    [GeneratedRegex(@"^--[A-Za-z][A-Za-z0-9_]*(:[A-Za-z0-9_]+)*=")]
    private static partial Regex SettingArgument();
}
