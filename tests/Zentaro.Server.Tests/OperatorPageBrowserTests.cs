using OpenQA.Selenium;
using OpenQA.Selenium.Support.UI;
using Zentaro.Tests;

namespace Zentaro.Server.Tests;

/// <summary>The operator page in a real browser, against the real server on loopback, straight and through the
/// shipped nginx set-up: signing in, removing a row, blocking and unblocking a name.</summary>
public sealed class OperatorPageBrowserTests(Browser browser) : IClassFixture<Browser>
{
    private static readonly string[] Seeded = ["Amy", "Bob", "Cy"];

    private static string[] Names(LocalServer server) => [.. server.Column("SELECT name FROM leaderboard ORDER BY name").Cast<string>()];

    private static void Submit(IWebDriver driver, string fieldId, string text)
    {
        var field = driver.FindElement(By.Id(fieldId));
        field.Clear();
        field.SendKeys(text);
        AwaitNextPage(driver, field.Submit);
    }

    // Every form answers with a whole page; the old one is gone once the new one has arrived.
    private static void AwaitNextPage(IWebDriver driver, Action act)
    {
        var old = driver.FindElement(By.TagName("html"));
        act();
        new WebDriverWait(driver, TimeSpan.FromSeconds(30)).Until(_ =>
        {
            try
            {
                return !old.Displayed;
            }
            catch (StaleElementReferenceException)
            {
                return true;
            }
            catch (UnknownErrorException e) when (e.Message.Contains("does not belong to the document", StringComparison.Ordinal))
            {
                // Chromium's word for the same thing when the old page goes in the middle of the question.
                return true;
            }
        });
    }

    private static string Said(IWebDriver driver, string role) =>
        string.Join(" ", driver.FindElements(By.CssSelector($"[role={role}]")).Select(e => e.Text.Trim()));

    private static string[] Blocked(IWebDriver driver) =>
        [.. driver.FindElements(By.CssSelector("table.blocked tbody td.name")).Select(td => td.Text.Trim())];

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_operator_signs_in_removes_a_row_and_blocks_and_unblocks_a_name(bool throughProxy)
    {
        Requires.Browser();
        var key = "browser-operator-key-" + (throughProxy ? "proxy" : "direct");
        await using var server = await LocalServer.StartAsync(o => o with { OperatorKey = key, TrustedProxies = ["127.0.0.1"] });
        foreach (var name in Seeded)
        {
            Assert.Equal(200, (await server.AddAsync(name, "50", "1", "DE")).Status);
        }

        await using var proxy = throughProxy ? await LocalProxy.StartAsync(server.Server) : null;
        var page = new Uri(proxy?.BaseAddress ?? server.Server.BaseAddress, "/operator/page");
        var driver = browser.Driver;
        driver.Navigate().GoToUrl(page);
        // A session of an earlier case on this host must not sign this one in, nor its console lines count here.
        driver.Manage().Cookies.DeleteAllCookies();
        driver.Manage().Logs.GetLog(LogType.Browser);
        driver.Navigate().GoToUrl(page);
        Assert.Equal("Zentaro 3D Operator sign-in", driver.FindElement(By.TagName("h1")).Text.Trim());

        Submit(driver, "key", "not-the-key");
        Assert.Equal("That key is not the operator key.", Said(driver, "alert"));

        Submit(driver, "key", key);
        Assert.Equal("Zentaro 3D Operator", driver.FindElement(By.TagName("h1")).Text.Trim());
        Assert.Equal(page, new Uri(driver.Url));
        Assert.Empty(Blocked(driver));

        Submit(driver, "remove-name", "Amy");
        Assert.Equal("Removed the row of Amy.", Said(driver, "status"));
        Assert.Equal(["Bob", "Cy"], Names(server));

        Submit(driver, "block-name", "Bob");
        Assert.Equal("Blocked Bob and removed its row.", Said(driver, "status"));
        Assert.Equal(["Bob"], Blocked(driver));
        Assert.Equal(["Cy"], Names(server));
        await server.AddAsync("Bob", "70", "1", "DE");
        Assert.Equal(["Cy"], Names(server));

        AwaitNextPage(driver, driver.FindElement(By.CssSelector("table.blocked tbody button")).Click);
        Assert.Equal("Unblocked Bob.", Said(driver, "status"));
        Assert.Empty(Blocked(driver));
        Assert.Equal(200, (await server.AddAsync("Bob", "70", "1", "DE")).Status);
        Assert.Equal(["Bob", "Cy"], Names(server));

        var problems = driver.Manage().Logs.GetLog(LogType.Browser)
            .Where(e => e.Level >= LogLevel.Warning && !e.Message.Contains("401", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.True(problems.Count == 0, "console: " + string.Join(" | ", problems));
    }
}
