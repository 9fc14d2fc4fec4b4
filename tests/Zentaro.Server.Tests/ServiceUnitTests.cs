/*
 * Rates the shipped unit with systemd-analyze and checks the address it listens on. The test
 * copies the unit into a temporary folder under a template name, runs the analyser there offline,
 * and takes the exposure from its output with one generated regex. The other regex reads the host
 * from the unit's own text. Where the analyser is absent, Requires.Part is called with the reason
 * before any folder is made.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Zentaro.Tests;

namespace Zentaro.Server.Tests;

/// <summary>The shipped systemd unit, as systemd's own analyser rates it.</summary>
public sealed partial class ServiceUnitTests
{
    private const string Analyser = "/usr/bin/systemd-analyze";
    private static readonly string Unit = Path.Combine(AppContext.BaseDirectory, "deploy", "zentaro-server.service");

    [GeneratedRegex(@"Overall exposure level for \S+: (\d+\.\d)")]
    private static partial Regex Exposure();

    /// <summary>
    /// The port must be the literal %i, systemd's instance name, so instance 5081 listens on port
    /// 5081. The host group stops at a colon, so an IPv6 literal does not match.
    /// </summary>
    [GeneratedRegex(@"^Environment=ASPNETCORE_URLS=http://([^:/]+):%i$", RegexOptions.Multiline)]
    private static partial Regex Urls();

    [SkippableFact]
    public async Task The_unit_is_sandboxed_and_listens_on_loopback_behind_the_proxy()
    {
        Requires.Part(File.Exists(Analyser), $"systemd's analyser is not installed ({Analyser}): apt-get install systemd");
        var folder = Path.Combine(Path.GetTempPath(), "zentaro-unit-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        try
        {
            // Installed as a template, one instance per port.
            var installed = Path.Combine(folder, "zentaro-server@.service");
            File.Copy(Unit, installed);
            var start = new ProcessStartInfo(Analyser) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
            foreach (var a in new[] { "security", "--offline=yes", "--no-pager", "./zentaro-server@5081.service" })
            {
                start.ArgumentList.Add(a);
            }

            using var analyser = Process.Start(start)!;
            // Both pipes are read before the wait, because a process blocked on a full pipe would
            // never exit.
            var output = analyser.StandardOutput.ReadToEndAsync();
            var error = analyser.StandardError.ReadToEndAsync();
            await analyser.WaitForExitAsync();
            var rating = Exposure().Match(await output + await error);
            Assert.True(rating.Success, $"no rating in: {await output} {await error}");
            var exposure = double.Parse(rating.Groups[1].Value, CultureInfo.InvariantCulture);
            // Lower is better on the analyser's scale from 0 to 10.
            Assert.True(exposure <= 3.0, $"exposure {exposure} (at most 3.0 wanted)");

            var host = Urls().Match(await File.ReadAllTextAsync(Unit));
            Assert.True(host.Success && IPAddress.IsLoopback(IPAddress.Parse(host.Groups[1].Value)), "the unit must listen on loopback only");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
