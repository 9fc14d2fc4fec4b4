using System.Diagnostics;
using Zentaro.Engine;
using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>
/// Opens web addresses in the system's browser. The address is handed over as a single argument of the platform's
/// opener, never through a shell command line, and only http and https addresses are opened.
/// </summary>
public sealed class SystemBrowser : IExternalBrowser
{
    /// <inheritdoc />
    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return;
        }

        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open the browser ({start.FileName}): {e.Message}");
        }
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";
}
