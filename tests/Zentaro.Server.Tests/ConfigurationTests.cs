/*
 * Checks how configuration keys become ServerOptions and how bad values are refused. Most tests
 * build an in-memory configuration and pass it to ServerConfiguration.ToOptions, which either
 * returns options or throws a ServerSettingException naming the setting. The last one skips that
 * step and hands finished options to ServicesApp.Build, so options made in code are held to the
 * rules as well.
 */
using Microsoft.Extensions.Configuration;

namespace Zentaro.Server.Tests;

public sealed class ConfigurationTests
{
    [Fact]
    public void Settings_keys_map_onto_the_options_and_absent_ones_keep_defaults()
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Server:Urls"] = "http://127.0.0.1:0",
            ["WebLeaderboard:AccessCode"] = "abc",
            ["Geolocation:CountryCode"] = "",
            ["RemoteConfig:stops"] = "5",
        }).Build();

        var options = ServerConfiguration.ToOptions(config);

        Assert.Equal("http://127.0.0.1:0", options.Urls);
        // Never the current folder: a full path in the user's (or the service's) data folder.
        Assert.True(Path.IsPathRooted(options.DatabasePath), options.DatabasePath);
        Assert.Equal("zentaro-services.db", Path.GetFileName(options.DatabasePath));
        Assert.Equal("abc", options.AccessCode);
        // An empty country code counts as not set and becomes null, not an empty string.
        Assert.Null(options.CountryCode);
        Assert.Equal("1.0", options.PublishedVersion);
        Assert.Equal("5", Assert.Single(options.RemoteConfig).Value);
    }

    [Fact]
    public void With_nothing_set_the_standalone_server_has_the_embedded_defaults_and_limits_every_client()
    {
        var options = ServerConfiguration.ToOptions(new ConfigurationBuilder().Build());
        var embedded = new ServerOptions();

        // The options read from an empty configuration are compared with a plain ServerOptions, so
        // a default changed in only one of the two places fails here.
        Assert.Equal((embedded.TopRows, embedded.TableCacheLifetime, embedded.MaxScore, embedded.MaxSeconds, embedded.DiagnosticsMaxBytes, embedded.DailyRankCopyLifetime),
            (options.TopRows, options.TableCacheLifetime, options.MaxScore, options.MaxSeconds, options.DiagnosticsMaxBytes, options.DailyRankCopyLifetime));
        Assert.Equal(new RequestLimits(), options.Limits);
    }

    /// <summary>
    /// A null third value means the setting is accepted. An unrelated section such as SomeOtherTool
    /// is ignored, yet a near miss such as Servr is refused with a suggestion, so that a typing
    /// error does not silently leave a default in force.
    /// </summary>
    [Theory]
    [InlineData("Leaderboard:TopRows", "10001", "Leaderboard:TopRows = '10001' is not allowed: it takes a whole number from 1 to 10000")]
    [InlineData("Limits:WindowSeconds", "", null)]
    [InlineData("Limits:Reads", "-1", "Limits:Reads = '-1' is not allowed")]
    [InlineData("Server:Database", "mysql", "Server:Database = 'mysql' is not allowed: it takes sqlite, postgres or postgresql")]
    [InlineData("Geolocation:CountryCod", "DE", "Geolocation:CountryCod = 'DE' is not known: did you mean Geolocation:CountryCode?")]
    [InlineData("Geolocation:Country", "DE", "Geolocation:Country = 'DE' is not known: the settings are Server, WebLeaderboard, Geolocation,")]
    [InlineData("Operator:Key", "a\u0007b", "Operator:Key is not allowed")]
    [InlineData("SomeOtherTool:Setting", "1", null)]
    [InlineData("SERVER", "build-host", null)]
    [InlineData("Servr:Urls", "http://127.0.0.1:0", "Servr:Urls = 'http://127.0.0.1:0' is not known: did you mean Server:Urls?")]
    public void Each_setting_is_checked_by_its_record(string key, string value, string? said)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [key] = value.Replace("\\u0007", "\u0007", StringComparison.Ordinal) }).Build();
        if (said is null)
        {
            Assert.NotNull(ServerConfiguration.ToOptions(config));
            return;
        }

        var error = Assert.Throws<ServerSettingException>(() => ServerConfiguration.ToOptions(config));
        // Only the start is compared, so a row may give just the part of the message it cares
        // about.
        Assert.StartsWith("setting " + said, error.Message, StringComparison.Ordinal);
        // A refused control character must not be echoed into the message, which is why the
        // Operator:Key row expects no quoted value.
        Assert.DoesNotContain("\u0007", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Two letters are not enough for a country code: XK has the right shape and is still refused.
    /// </summary>
    [Theory]
    [InlineData("", "DE", "WebLeaderboard:AccessCode")]
    [InlineData("code", "Deutschland", "Geolocation:CountryCode")]
    [InlineData("code", "XK", "Geolocation:CountryCode")]
    public void Bad_settings_fail_before_anything_starts(string accessCode, string country, string setting)
    {
        var options = new ServerOptions { AccessCode = accessCode, CountryCode = country, Urls = "http://127.0.0.1:0" };

        // The exception must come from Build itself, before the server is run, and its Setting
        // holds the configuration key even though no configuration was read.
        Assert.Equal(setting, Assert.Throws<ServerSettingException>(() => ServicesApp.Build(options)).Setting);
    }
}
