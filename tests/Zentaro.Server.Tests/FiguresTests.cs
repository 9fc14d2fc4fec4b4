/*
 * Measures how long the services app takes to listen and to answer a first request, then times a
 * run of add requests over loopback and writes the results to the test output. One stopwatch start
 * serves both start-up figures, so the second includes the first. No time limit is asserted, so a
 * slow machine cannot fail the run.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Zentaro.Server.Tests;

/// <summary>Prints start-up and loopback latency figures; it checks only that the requests succeed.</summary>
public sealed class FiguresTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Start_up_and_add_latency_figures()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zentaro-server-figures-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = Path.Combine(folder, "services.db"),
            AccessCode = LocalServer.Code,
            Log = _ => { },
        };

        var start = Stopwatch.GetTimestamp();
        await using var server = await ServicesApp.StartAsync(options);
        var listening = Stopwatch.GetElapsedTime(start);
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        (await client.GetAsync($"/lb/{LocalServer.Code}/pipe")).EnsureSuccessStatusCode();
        var firstAnswer = Stopwatch.GetElapsedTime(start);

        var samples = new double[200];
        // Requests go one after another, so a sample holds no queueing behind its neighbours. The
        // remainder by 20 reuses twenty names while the score rises with i, so later adds better
        // an existing row.
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            using var response = await client.GetAsync($"/lb/{LocalServer.Code}/add-pipe/Player+{i % 20}/{i}/30/DE");
            response.EnsureSuccessStatusCode();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        Array.Sort(samples);
        output.WriteLine($"StartAsync -> listening: {listening.TotalMilliseconds:0.0} ms");
        output.WriteLine($"StartAsync -> first answered request: {firstAnswer.TotalMilliseconds:0.0} ms");
        // The indexes need the ascending sort above: with 200 samples the median is element 100,
        // p95 element 190 and max element 199.
        output.WriteLine($"add-pipe loopback latency over {samples.Length}: median {samples[samples.Length / 2]:0.00} ms, " +
            $"p95 {samples[(int)(samples.Length * 0.95)]:0.00} ms, max {samples[^1]:0.00} ms");
    }
}
