/*
 * Checks the link built by WebPageLink.For and the panel button that opens it. The scene tests
 * build the game scene with or without a WebPage in the services, and a recording browser shows
 * which address a click hands over.
 */
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.SceneParts;
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Online;

/// <summary>The leaderboard panel's "See it on the web" button and the address it opens.</summary>
public sealed class WebPageButtonTests
{
    /// <summary>
    /// Stands in for the real browser and keeps each address, so a click can be checked without
    /// opening anything.
    /// </summary>
    private sealed class OpenedAddresses : IExternalBrowser
    {
        public List<Uri> Opened { get; } = [];

        public void Open(Uri address) => Opened.Add(address);
    }

    /// <summary>
    /// Schemes other than http and https give null. A null name leaves the address without a query,
    /// and otherwise the name is cleaned first and escaped after: "a/b&amp;c" becomes "ab&amp;c",
    /// then "ab%26c".
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000", "Ada", "http://127.0.0.1:5000/?name=Ada")]
    // The name as the board keeps it: the game sends no "/" or "|" in a name.
    [InlineData("https://127.0.0.1/scores/", "Zoë a/b&c", "https://127.0.0.1/scores/?name=Zo%C3%AB%20ab%26c")]
    [InlineData("http://127.0.0.1:5000/", null, "http://127.0.0.1:5000/")]
    [InlineData("ftp://127.0.0.1/", "Ada", null)]
    [InlineData("file:///etc/passwd", "Ada", null)]
    [InlineData("javascript:alert(1)", "Ada", null)]
    public void The_link_is_http_or_https_with_the_players_name(string page, string? name, string? expected) =>
        Assert.Equal(expected, WebPageLink.For(new Uri(page), name)?.AbsoluteUri);

    [Fact]
    public void The_panel_button_opens_the_page_for_the_player_through_the_browser()
    {
        var browser = new OpenedAddresses();
        var scene = new Scene(1);
        GameSceneBuilder.Build(scene, OfflineServices.Create() with { WebPage = new Uri("http://127.0.0.1:8080"), Browser = browser });
        // The name is set after the scene is built, so the button has to read it at the click and
        // not when it is created.
        Data.LocalUserName = "Guest_42";
        var button = scene.Find("WebPageButton")!.GetComponent<Button>()!;
        Assert.Equal("See it on the web", button.Caption);

        button.Click();
        Assert.Equal([new Uri("http://127.0.0.1:8080/?name=Guest_42")], browser.Opened);
    }

    [Fact]
    public void Without_a_page_there_is_no_button()
    {
        var scene = new Scene(1);
        // The offline services carry no page, and the builder then leaves the button object out.
        GameSceneBuilder.Build(scene, OfflineServices.Create());
        Assert.Null(scene.Find("WebPageButton"));
    }
}
