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
        Assert.Null(options.CountryCode);
        Assert.Equal("1.0", options.PublishedVersion);
        Assert.Equal("5", Assert.Single(options.RemoteConfig).Value);
    }

    [Theory]
    [InlineData("", "DE", "WebLeaderboard:AccessCode")]
    [InlineData("code", "Deutschland", "Geolocation:CountryCode")]
    [InlineData("code", "XK", "Geolocation:CountryCode")]
    public void Bad_settings_fail_before_anything_starts(string accessCode, string country, string setting)
    {
        var options = new ServerOptions { AccessCode = accessCode, CountryCode = country, Urls = "http://127.0.0.1:0" };

        Assert.Equal(setting, Assert.Throws<ServerSettingException>(() => ServicesApp.Build(options)).Setting);
    }
}
