using System.Globalization;
using Zentaro.Desktop.Services;
using Zentaro.Tests;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>The services the game hosts read none of the host's settings and listen on loopback only.</summary>
[Collection(InProcessCollection.Name)]
public sealed class EmbeddedIsolationTests
{
    // Every way an ASP.NET Core host is usually told where to listen, pointing at all addresses.
    private static readonly string[] WideSettings =
        ["ASPNETCORE_URLS", "DOTNET_URLS", "URLS", "ASPNETCORE_HTTP_PORTS", "Kestrel__Endpoints__Wide__Url"];

    [SkippableFact]
    public async Task Host_settings_pointing_at_every_address_do_not_reach_the_embedded_services()
    {
        Requires.Part(OperatingSystem.IsLinux(), "Listening sockets are read from Linux's /proc/net/tcp");
        using var data = new TempDirectory();
        foreach (string name in WideSettings) Environment.SetEnvironmentVariable(name, name.EndsWith("PORTS", StringComparison.Ordinal) ? "0" : "http://0.0.0.0:0");
        try
        {
            await using var server = await EmbeddedServices.StartAsync(data.Path, EmbeddedServices.MakeRunAccessCode(), "1.0");
            Assert.Equal(["127.0.0.1"], ListeningAddresses(server.BaseAddress.Port));
        }
        finally
        {
            foreach (string name in WideSettings) Environment.SetEnvironmentVariable(name, null);
        }
    }

    // The local addresses of listening TCP sockets on a port, from the kernel's tables.
    private static string[] ListeningAddresses(int port) =>
        [.. Sockets().Where(s => s.Port == port).Select(s => s.Address).Distinct()];

    private static IEnumerable<(string Address, int Port)> Sockets()
    {
        foreach (string table in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            if (!File.Exists(table)) continue;
            foreach (string line in File.ReadLines(table).Skip(1))
            {
                string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length < 4 || f[3] != "0A") continue; // LISTEN
                string[] local = f[1].Split(':');
                int port = int.Parse(local[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                yield return (Decode(local[0]), port);
            }
        }
    }

    private static string Decode(string hex)
    {
        byte[] bytes = Convert.FromHexString(hex);
        // The kernel prints each 32-bit word in host order (little-endian here).
        for (int i = 0; i < bytes.Length; i += 4) Array.Reverse(bytes, i, 4);
        var address = new System.Net.IPAddress(bytes);
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4().ToString() : address.ToString();
    }
}
