namespace Zentaro.Desktop.Tests.Program;

/// <summary>Seeded headless runs of the game program in processes of their own.</summary>
public sealed class SeededProcessTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("zentaro-seeded-").FullName;

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public async Task Two_processes_with_one_seed_play_the_same_game(int physicsThreads)
    {
        // Separate processes: nothing (hash codes, code tiers, timing, the physics threads) may leak into the
        // simulation. The first process keeps the physics on one thread.
        string program = Path.Combine(AppContext.BaseDirectory, "Zentaro.Desktop.dll");
        async Task<string> RunProgram(string dir, int threads)
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { program, "--headless", "--frames", "1500", "--seed", "11", "--bot", "greedy", "--data-dir", dir, "--physics-threads", $"{threads}" }) start.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(start)!;
            var stderr = p.StandardError.ReadToEndAsync();
            string output = await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            await stderr;
            return output.TrimEnd().Split('\n')[^1];
        }

        // Side by side: the two runs share nothing but the machine (and the player's name, the data folder's).
        var runs = await Task.WhenAll(RunProgram(Installs.WithSharedGuest(Path.Combine(_dataDirectory, "a")), threads: 1), RunProgram(Installs.WithSharedGuest(Path.Combine(_dataDirectory, "b")), physicsThreads));
        string first = runs[0], second = runs[1];
        Assert.StartsWith("{", first, StringComparison.Ordinal);
        Assert.Equal(first, second);
    }

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);
}
