/*
 * Runs the cluster script through bash to put nginx in front of running servers, and offers an
 * HttpClient aimed at it. StartAsync creates the state folder, passes on the ports of the
 * instances and takes the proxy's address from the script's output. RunAsync hands the same folder
 * to each call in ZENTARO_STATE, which ties a later stop to the proxy that was started. Call
 * StopAsync before reading AccessLog, or the last lines may still be missing.
 */
using System.Diagnostics;
using Zentaro.Tests;

namespace Zentaro.Server.Tests;

/// <summary>The shipped nginx set-up in front of instances already listening on loopback, started and stopped by
/// deploy/local-cluster.sh itself (its "proxy" command), with its state and logs in a fresh temporary folder.</summary>
internal sealed class LocalProxy : IAsyncDisposable
{
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "deploy", "local-cluster.sh");
    private readonly string _state;
    /// <summary>
    /// Lets a test stop nginx early to read its logs, after which DisposeAsync calls StopAsync
    /// again without running the script twice.
    /// </summary>
    private bool _stopped;

    private LocalProxy(string state, Uri address)
    {
        _state = state;
        BaseAddress = address;
        Client = new HttpClient { BaseAddress = address };
    }

    public Uri BaseAddress { get; }

    public HttpClient Client { get; }

    public string AccessLog => Path.Combine(_state, "nginx-access.log");

    public string ErrorLog => Path.Combine(_state, "nginx-error.log");

    public static async Task<LocalProxy> StartAsync(params RunningServer[] instances)
    {
        Requires.Nginx();
        var state = Path.Combine(Path.GetTempPath(), "zentaro-proxy-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(state);
        var (exit, output, error) = await RunAsync(state, ["proxy", .. instances.Select(i => i.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        Assert.True(exit == 0, $"local-cluster.sh proxy exited with {exit}: {error}");
        // The script's standard output must be the bare address: Trim takes off the line end, and
        // the added slash makes it a base for relative paths.
        return new LocalProxy(state, new Uri(output.Trim() + "/"));
    }

    /// <summary>Stops nginx, which writes out what its access log still buffers.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
        {
            return;
        }

        // Set before the script runs, so a stop that fails is reported once and not tried again on
        // disposal.
        _stopped = true;
        var (exit, _, error) = await RunAsync(_state, ["stop"]);
        Assert.True(exit == 0, $"local-cluster.sh stop exited with {exit}: {error}");
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // nginx has to stop before the folder is deleted, because its logs are kept there.
        await StopAsync();
        try
        {
            Directory.Delete(_state, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static async Task<(int Exit, string Output, string Error)> RunAsync(string state, string[] arguments)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Script);
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["ZENTARO_STATE"] = state;
        using var process = Process.Start(start)!;
        // Both streams are read from before the wait. If one were left alone, a script that filled
        // its pipe would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output, await error);
    }
}
