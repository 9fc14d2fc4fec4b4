using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Zentaro.Tests;

namespace Zentaro.Server.Tests;

/// <summary>One headless chromium for a test class, driven through the system's chromedriver; none when the
/// machine has no browser (the tests then skip through <see cref="Requires.Browser"/>).</summary>
public sealed class Browser : IDisposable
{
    private readonly Lazy<ChromeDriver> _driver = new(Start);

    public ChromeDriver Driver => _driver.Value;

    private static ChromeDriver Start()
    {
        // The driver and browser are given, so nothing is looked up or fetched.
        Environment.SetEnvironmentVariable("SE_OFFLINE", "true");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Requires.ChromeDriverPath)!, Path.GetFileName(Requires.ChromeDriverPath));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = Requires.ChromiumPath, UnhandledPromptBehavior = UnhandledPromptBehavior.Ignore };
        // CI runs as root, where chromium needs --no-sandbox. Every address but loopback goes to a closed proxy port.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--no-first-run",
            "--disable-background-networking", "--disable-component-update", "--disable-sync", "--disable-extensions",
            "--disable-default-apps", "--no-default-browser-check", "--metrics-recording-only", "--hide-scrollbars",
            "--proxy-server=http://127.0.0.1:9", "--force-device-scale-factor=1",
            "--window-size=1280,900");
        options.SetLoggingPreference(LogType.Browser, LogLevel.All);
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    public void Dispose()
    {
        if (_driver.IsValueCreated)
        {
            _driver.Value.Quit();
        }
    }
}
