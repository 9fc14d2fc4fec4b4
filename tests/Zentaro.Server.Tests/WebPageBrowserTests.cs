/*
 * Drives the leaderboard page through Selenium and checks what a user would see. xUnit builds a
 * new instance of the class per test, so InitializeAsync starts a fresh server and fills it over
 * HTTP before each one, and DisposeAsync stops it again. The browser is a class fixture and
 * outlives the single test, so window size and current page carry over until Open sets them. Each
 * test opens a page, reads the DOM and ends by checking the browser's log.
 */
using OpenQA.Selenium;
using Zentaro.Tests;

namespace Zentaro.Server.Tests;

/// <summary>The leaderboard page in a real browser, against the real server on loopback.</summary>
public sealed class WebPageBrowserTests(Browser browser) : IClassFixture<Browser>, IAsyncLifetime
{
    /// <summary>
    /// Parsed as markup, this would create an image whose failed load runs the handler and opens an
    /// alert, so both the DOM and the alert check can notice it.
    /// </summary>
    private const string Hostile = "<img src=x onerror=alert(1)>";

    // name, score, country: a hostile name, a name with an ampersand and quotes, an empty and an unassigned code.
    private static readonly (string Name, int Score, string Country)[] Seed =
    [
        ("Amy", 300, "US"), (Hostile, 250, "DE"), ("Bob & \"Co\"", 120, "DE"), ("Zoë", 90, "FR"),
        ("Nobody", 60, ""), ("Kim", 30, "XX"),
    ];

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs; the null is never seen
    /// by a test.
    /// </summary>
    private LocalServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalServer.StartAsync();
        foreach (var (name, score, country) in Seed)
        {
            // The name is percent-encoded first, so the ampersand in Bob & "Co" stays part of the
            // name.
            var (status, _) = await _server.AddAsync(Uri.EscapeDataString(name), score.ToString(System.Globalization.CultureInfo.InvariantCulture), "10", country);
            Assert.Equal(200, status);
        }
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Sets the size on every call because the driver is shared: the 360 pixel window of one test
    /// would otherwise remain for the next. Requires.Browser runs before the driver is touched.
    /// </summary>
    private IWebDriver Open(string pathAndQuery, int width = 1280, int height = 900)
    {
        Requires.Browser();
        var driver = browser.Driver;
        driver.Manage().Window.Size = new System.Drawing.Size(width, height);
        driver.Navigate().GoToUrl(new Uri(_server.Server.BaseAddress, pathAndQuery));
        return driver;
    }

    /// <summary>
    /// Cells hold the rendered text, trimmed. The tests rely on the column order: 0 is the rank, 2
    /// the name (with " (you)" on the own row), 3 the score and 4 the country's name.
    /// </summary>
    private static List<string[]> TableRows(IWebDriver driver) =>
        [.. driver.FindElements(By.CssSelector("tbody tr")).Select(tr => tr.FindElements(By.TagName("td")).Select(td => td.Text.Trim()).ToArray())];

    private void AssertNoConsoleErrors()
    {
        var errors = browser.Driver.Manage().Logs.GetLog(LogType.Browser).Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, "console: " + string.Join(" | ", errors));
    }

    private static void AssertNoAlert(IWebDriver driver)
    {
        // The exception is the passing path: Selenium throws it when no alert is open. Assert.Fail
        // throws another type, so the catch does not swallow it.
        try
        {
            var text = driver.SwitchTo().Alert().Text;
            Assert.Fail($"the page opened an alert: {text}");
        }
        catch (NoAlertPresentException)
        {
        }
    }

    [SkippableFact]
    public async Task ShowsExactlyTheServedTableWithItsFlags()
    {
        var driver = Open("/");
        var (_, pipe) = await _server.PipeAsync();
        var served = pipe.Split('\n').Select(line => line.Split('|')).ToList();

        var rows = TableRows(driver);
        Assert.Equal(served.Count, rows.Count);
        for (var i = 0; i < served.Count; i++)
        {
            Assert.Equal($"{i + 1}.", rows[i][0]);
            Assert.Equal(served[i][0], rows[i][2]);
            // The page pads scores to five digits: a served 90 must appear as 00090.
            Assert.Equal(int.Parse(served[i][1], System.Globalization.CultureInfo.InvariantCulture).ToString("00000", System.Globalization.CultureInfo.InvariantCulture), rows[i][3]);
        }

        // A flag for every assigned code, none for the empty or unassigned one; each picture really loaded.
        var flags = driver.FindElements(By.CssSelector("td.flag img")).Select(img => img.GetAttribute("src")).ToList();
        // In score order the seed gives US, DE, DE, FR; Nobody and Kim add no picture.
        Assert.Equal(["/flags/US.png", "/flags/DE.png", "/flags/DE.png", "/flags/FR.png"], flags.Select(src => new Uri(src!).AbsolutePath));
        // A failed image also reports complete, so only a natural width above zero proves that it
        // loaded.
        Assert.Equal(true, ((IJavaScriptExecutor)driver).ExecuteScript(
            "return [...document.querySelectorAll('td.flag img')].every(i => i.complete && i.naturalWidth > 0)"));
        AssertNoConsoleErrors();
    }

    [SkippableFact]
    public void HostileNameStaysTextAndRunsNothing()
    {
        var driver = Open("/?name=" + Uri.EscapeDataString(Hostile));
        AssertNoAlert(driver);
        var cell = driver.FindElement(By.CssSelector("tr.own td.name"));
        Assert.Equal(Hostile + " (you)", cell.Text.Trim());
        // Looks for the element itself, since a blocked handler would leave an image behind
        // without any alert.
        Assert.Empty(driver.FindElements(By.CssSelector("td.name img, img[src='x']")));
        Assert.Contains(TableRows(driver), row => row[2] == "Bob & \"Co\"");
        // The hidden name field of the filter carries it back as the same text.
        Assert.Equal(Hostile, driver.FindElement(By.CssSelector("form input[name=name]")).GetAttribute("value"));
        AssertNoConsoleErrors();
    }

    [SkippableFact]
    public void CountryFilterByKeyboardKeepsTheOwnRow()
    {
        var driver = Open("/?name=Bob%20%26%20%22Co%22");
        Assert.Equal("Bob & \"Co\" (you)", driver.FindElement(By.CssSelector("tr.own td.name")).Text.Trim());

        var select = driver.FindElement(By.Id("country"));
        // Options are sorted by country name, not code or score; Germany appears once despite its
        // two rows.
        Assert.Equal(["All countries", "France", "Germany", "United States"],
            select.FindElements(By.TagName("option")).Select(o => o.Text.Trim()));
        select.SendKeys("Germany");
        driver.FindElement(By.CssSelector("form button")).SendKeys(Keys.Enter);
        // The key press may return before the new page has loaded; without this wait the rows
        // could be read from the old one.
        new OpenQA.Selenium.Support.UI.DefaultWait<IWebDriver>(driver) { Timeout = TimeSpan.FromSeconds(10) }
            .Until(d => d.Url.Contains("country=DE", StringComparison.Ordinal));

        var rows = TableRows(driver);
        // Germany's rows are the 250 and the 120; Bob is third overall but second here, and still
        // marked as own after the form was sent.
        Assert.Equal([Hostile, "Bob & \"Co\" (you)"], rows.Select(r => r[2]));
        // Numbered within the country, as the daily board numbers a country's rows.
        Assert.Equal(["1.", "2."], rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.Equal("Germany", r[4]));
        Assert.Equal("DE", driver.FindElement(By.Id("country")).GetAttribute("value"));
        AssertNoConsoleErrors();
    }

    [SkippableTheory]
    [InlineData(360, 740)]
    [InlineData(1280, 800)]
    public void FitsTheWidthAndIsSavedAsAScreenshot(int width, int height)
    {
        var driver = Open("/?name=Amy", width, height);
        var js = (IJavaScriptExecutor)driver;
        // Content wider than the window makes scrollWidth exceed innerWidth, which means sideways
        // scrolling.
        Assert.Equal(true, js.ExecuteScript("return document.documentElement.scrollWidth <= window.innerWidth"));
        // Every tab and the filter are reachable with the keyboard.
        var tabs = driver.FindElements(By.CssSelector("nav a"));
        Assert.Equal(["All time", "Today", "Games service"], tabs.Select(a => a.Text.Trim()));
        Assert.Equal("page", tabs[0].GetAttribute("aria-current"));

        var folder = Environment.GetEnvironmentVariable("ZENTARO_SCREENSHOTS") ?? Path.Combine(Path.GetTempPath(), "zentaro-page-shots");
        Directory.CreateDirectory(folder);
        // The width in the name keeps the two cases from overwriting each other's picture.
        var file = Path.Combine(folder, $"web-page-{width}.png");
        ((ITakesScreenshot)driver).GetScreenshot().SaveAsFile(file);
        Assert.True(new FileInfo(file).Length > 1000);
        AssertNoConsoleErrors();
    }
}
