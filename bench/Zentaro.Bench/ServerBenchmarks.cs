/*
 * Times the local services in one run: a fresh temporary folder holds the database, the server
 * starts on loopback, one request gives the first-answer figure, then 200 sequential add requests
 * give the latency samples.
 */
using System.Diagnostics;
using Zentaro.Server;

namespace Zentaro.Bench;

/// <summary>The services on loopback: start-up to listening and to the first answer, and the add request's latency.</summary>
internal static class ServerBenchmarks
{
    private const string Code = "bench-access-code";

    public static void RunStartAndAdd(TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "zentaro-bench-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Blocks until Measure has disposed the client and then the server, so the folder is
            // deleted only after both are gone.
            Measure(folder, output).GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task Measure(string folder, TextWriter output)
    {
        // Port 0 lets the system pick a free port, so the client must take its address from the
        // started server.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = Path.Combine(folder, "services.db"),
            AccessCode = Code,
            Log = _ => { },
        };

        // Both start-up figures count from here, so the first-answer time includes the time to
        // listening.
        long start = Stopwatch.GetTimestamp();
        await using var server = await ServicesApp.StartAsync(options);
        var listening = Stopwatch.GetElapsedTime(start);
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        (await client.GetAsync($"/lb/{Code}/pipe")).EnsureSuccessStatusCode();
        var firstAnswer = Stopwatch.GetElapsedTime(start);

        var samples = new List<double>(200);
        // Names repeat every 20 requests while the number keeps rising: request 45 sends Player+5
        // with 45.
        for (int i = 0; i < 200; i++)
        {
            long t = Stopwatch.GetTimestamp();
            // GetAsync completes once the body is buffered, so each sample covers the whole
            // response.
            using var response = await client.GetAsync($"/lb/{Code}/add-pipe/Player+{i % 20}/{i}/30/DE");
            response.EnsureSuccessStatusCode();
            samples.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        output.WriteLine($"{"local services: start to listening",-58} {listening.TotalMilliseconds,10:F1} ms");
        output.WriteLine($"{"local services: start to the first answered request",-58} {firstAnswer.TotalMilliseconds,10:F1} ms");
        output.WriteLine(Figures.Line("leaderboard add request over loopback", samples, "ms"));
    }
}
