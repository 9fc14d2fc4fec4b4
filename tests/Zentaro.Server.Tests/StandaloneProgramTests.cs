/*
 * Starts the built server as a separate process and judges it from outside: by exit code, output
 * streams, HTTP answers and the files it leaves. Program builds the start information and Settings
 * the usual arguments. Tests of a failing start go through RunToEndAsync, while tests of a live
 * server wait for /health, send requests and then kill the process. The database and other files
 * of a test live in one temporary folder per instance, which Dispose removes, so a process must
 * have exited before its test ends.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Zentaro.Server.Tests;

/// <summary>The standalone server program, run as a process the way an operator runs it.</summary>
public sealed class StandaloneProgramTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zentaro-standalone-" + Guid.NewGuid().ToString("N"));

    public StandaloneProgramTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The recursive delete removes a symbolic link itself and does not follow it, so the build's
    /// own runtimes folder survives the test that links to it.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>
    /// Both output streams are redirected, so a caller that expects much output has to read them or
    /// the child may block on a full pipe. Variables in environment are laid over those inherited
    /// from the test process.
    /// </summary>
    private static ProcessStartInfo Program(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zentaro.Server.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        return start;
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. The listener is closed on return, which releases
    /// the number for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The extra arguments go last because the last value given for a key wins: a case passing
    /// --Server:DatabasePath again replaces the path set here.
    /// </summary>
    private string[] Settings(params string[] extra) =>
        ["--WebLeaderboard:AccessCode=test-code", $"--Server:DatabasePath={Path.Combine(_folder, "s.db")}", .. extra];

    /// <summary>
    /// Pairs the name the error line must give with the arguments that provoke it. Besides
    /// malformed values there are a misspelt key (TopRow), a section where a single value belongs
    /// (MaxScore:Deep), a folder given as the database file, a PostgreSQL port where nothing
    /// listens, and a port above 65535.
    /// </summary>
    public static TheoryData<string, string[]> BadSettings()
    {
        var folder = Path.GetTempPath();
        return new()
        {
            { "WebLeaderboard:AccessCode", ["--WebLeaderboard:AccessCode="] },
            { "Geolocation:CountryCode", ["--Geolocation:CountryCode=ZZ"] },
            { "Server:DatabasePath", [$"--Server:DatabasePath={folder}"] },
            { "Server:Database", ["--Server:Database=mysql"] },
            { "ConnectionStrings:Services", ["--Server:Database=postgres", "--ConnectionStrings:Services="] },
            { "ConnectionStrings:Services", ["--Server:Database=postgres", $"--ConnectionStrings:Services=Host=127.0.0.1;Port={FreePort()};Username=nobody;Timeout=3"] },
            { "Limits:Adds", ["--Limits:Adds=lots"] },
            { "Limits:Enabled", ["--Limits:Enabled=maybe"] },
            { "Leaderboard:TopRows", ["--Leaderboard:TopRows=0"] },
            { "Leaderboard:TopRow", ["--Leaderboard:TopRow=5"] },
            { "Leaderboard:MaxScore", ["--Leaderboard:MaxScore:Deep=5"] },
            { "Server:TrustedProxies", ["--Server:TrustedProxies=nginx.local"] },
            { "Server:Urls (or urls, --urls, ASPNETCORE_URLS)", ["--urls=notaurl"] },
            { "Server:Urls (or urls, --urls, ASPNETCORE_URLS)", ["--urls=http://127.0.0.1:99999"] },
        };
    }

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task A_bad_setting_ends_the_start_with_one_line_naming_it_and_exit_code_2(string setting, string[] args)
    {
        // The last --urls given wins, so a bad one in args replaces the free port.
        var (exit, stderr, stdout) = await RunToEndAsync(Program(Settings(["--urls=http://127.0.0.1:0", .. args])));

        Assert.Equal(2, exit);
        // Exactly one line is allowed, so a stack trace or a second log line fails the test.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The space after the name marks its end: a message about Leaderboard:TopRows would not
        // pass for Leaderboard:TopRow.
        Assert.StartsWith("zentaro-server: setting " + setting + " ", line);
        Assert.Equal("", stdout);
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_naming_the_urls_setting_and_exit_code_2()
    {
        // Stays open until the test ends, so the server's own bind to the same port must fail.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var (exit, stderr, stdout) = await RunToEndAsync(Program(Settings($"--urls=http://127.0.0.1:{port}")));

        Assert.Equal(2, exit);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("zentaro-server: setting Server:Urls (or urls", line);
        Assert.Equal("", stdout);
    }

    [Fact]
    public async Task A_settings_file_that_cannot_be_read_is_one_line_naming_it_and_exit_code_2()
    {
        // The program beside a settings file of its own: a copy of the build (the host follows a link to the
        // program back to its folder), its native libraries linked in.
        var program = Path.Combine(_folder, "program");
        Directory.CreateDirectory(program);
        // EnumerateFiles lists only the top folder, which is why runtimes needs a link of its own.
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory).Where(f => Path.GetFileName(f) != ServerConfiguration.FileName))
        {
            File.Copy(file, Path.Combine(program, Path.GetFileName(file)));
        }

        Directory.CreateSymbolicLink(Path.Combine(program, "runtimes"), Path.Combine(AppContext.BaseDirectory, "runtimes"));
        // The JSON breaks off after a key, so the file exists but cannot be parsed.
        await File.WriteAllTextAsync(Path.Combine(program, ServerConfiguration.FileName), "{ \"Server\": { \"Urls\": ");
        var start = Program(Settings("--urls=http://127.0.0.1:0"));
        // Program puts the path of the server's DLL first in the list; swapping it runs the copy
        // beside the broken file.
        start.ArgumentList[0] = Path.Combine(program, "Zentaro.Server.dll");

        var (exit, stderr, stdout) = await RunToEndAsync(start);

        Assert.Equal(2, exit);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"zentaro-server: setting {ServerConfiguration.FileName} ", line);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("XDG_DATA_HOME", "Zentaro-Server")]
    [InlineData("STATE_DIRECTORY", "")]
    public async Task Without_a_database_path_the_file_goes_to_the_data_folder_not_the_current_one(string variable, string under)
    {
        // Not created here, so the server has to make the folder itself. With XDG_DATA_HOME the
        // file is expected at data/Zentaro-Server/zentaro-services.db.
        var data = Path.Combine(_folder, "data");
        var current = Path.Combine(_folder, "current");
        Directory.CreateDirectory(current);
        var port = FreePort();
        // Settings is not used, because it would supply the database path whose absence is being
        // tested.
        var start = Program(["--WebLeaderboard:AccessCode=test-code", $"--urls=http://127.0.0.1:{port}"], new Dictionary<string, string> { [variable] = data });
        start.WorkingDirectory = current;
        using var process = Process.Start(start)!;
        try
        {
            using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(5) };
            await WaitAliveAsync(client);
        }
        finally
        {
            // Kill does not wait for the process to end, so the exit is awaited before the files
            // are looked at.
            process.Kill();
            await process.WaitForExitAsync();
        }

        Assert.True(File.Exists(Path.Combine(data, under, "zentaro-services.db")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(current));
    }

    /// <summary>
    /// Two pairs cover both choices: --urls with text logs, then ASPNETCORE_URLS with JSON logs.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task It_listens_where_the_usual_keys_say_and_logs_with_time_and_level(bool fromEnvironment, bool json)
    {
        var port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        string[] args = fromEnvironment ? Settings() : Settings("--urls", url);
        if (json)
        {
            args = [.. args, "--Logging:Console:FormatterName=json"];
        }

        var environment = fromEnvironment ? new Dictionary<string, string> { ["ASPNETCORE_URLS"] = url } : null;
        using var process = Process.Start(Program(args, environment))!;
        // Output events arrive on other threads while the test reads the lines, hence a concurrent
        // queue. A null Data marks the end of the stream and is dropped.
        var lines = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        try
        {
            using var client = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(5) };
            HttpResponseMessage? alive = null;
            // A refused connection means the server is still starting, so it is tried again after
            // 100 ms, up to 100 times. Any answer ends the loop, and its status is checked below.
            for (var i = 0; i < 100 && alive is null; i++)
            {
                try
                {
                    alive = await client.GetAsync("/health");
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(100);
                }
            }

            Assert.NotNull(alive);
            Assert.Equal(HttpStatusCode.OK, alive.StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health/ready")).StatusCode);
            await client.GetAsync("/lb/test-code/pipe");
            // The log line may reach the queue after the reply reaches the client, so it is polled
            // for up to about 5 seconds (100 times 50 ms). The access code must appear masked in
            // the path.
            string? requestLine = null;
            for (var i = 0; i < 100 && requestLine is null; i++)
            {
                requestLine = lines.FirstOrDefault(l => l.Contains("/lb/***/pipe", StringComparison.Ordinal));
                await Task.Delay(50);
            }

            Assert.NotNull(requestLine);
            // Looks through all lines received so far, start-up included, not just the request's.
            Assert.DoesNotContain("test-code", string.Join('\n', lines));
            if (json)
            {
                using var entry = JsonDocument.Parse(requestLine);
                Assert.Equal("Information", entry.RootElement.GetProperty("LogLevel").GetString());
                Assert.True(DateTimeOffset.TryParse(entry.RootElement.GetProperty("Timestamp").GetString(), out _));
            }
            else
            {
                // The text format writes a UTC time with milliseconds and the short level name,
                // where JSON has "Information".
                Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z info: ", requestLine);
            }
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Three rounds of 16 parallel senders share one database file, so the second and third rounds
    /// also start on what a kill left behind. Limits are switched off, as they could refuse adds
    /// from such a burst.
    /// </summary>
    [Fact]
    public async Task A_kill_during_a_burst_of_adds_keeps_every_acknowledged_add()
    {
        var acknowledged = new ConcurrentBag<string>();
        for (var round = 0; round < 3; round++)
        {
            var port = FreePort();
            using var process = Process.Start(Program(Settings($"--urls=http://127.0.0.1:{port}", "--Limits:Enabled=false")))!;
            // Both streams are drained, or the server could stall on a full pipe in the middle of
            // the burst.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
            await WaitAliveAsync(client);
            using var burst = new CancellationTokenSource();
            var senders = Enumerable.Range(0, 16).Select(sender => Task.Run(async () =>
            {
                for (var i = 0; !burst.IsCancellationRequested; i++)
                {
                    // Unique over rounds, senders and adds, such as r2s15n7, so a stored name
                    // proves that one add.
                    var name = $"r{round}s{sender}n{i}";
                    try
                    {
                        using var reply = await client.GetAsync($"/lb/test-code/add-pipe/{name}/{i}/1/DE", burst.Token);
                        // Counts only once the success reply has arrived. An add cut off before
                        // its reply may or may not be stored, and the test accepts either.
                        if (reply.IsSuccessStatusCode)
                        {
                            acknowledged.Add(name);
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                    {
                        return;
                    }
                }
            })).ToArray();
            // The kill comes after 400, 550 and 700 ms, to land at different points of the work.
            await Task.Delay(400 + (round * 150));
            process.Kill();
            await process.WaitForExitAsync();
            // Cancelled only after the process is gone, so it is the kill that interrupts the
            // requests. Waiting for the senders also keeps the captured round from changing while
            // they still build names.
            burst.Cancel();
            await Task.WhenAll(senders);
        }

        // Opened directly once the last server has exited; SQLite recovers the file from an
        // interrupted write by itself.
        using var database = new Storage.SqliteServiceDatabase(Path.Combine(_folder, "s.db"));
        using var connection = database.Open();
        using var command = Storage.DbCommands.Command(connection, "SELECT name FROM leaderboard;");
        using var reader = command.ExecuteReader();
        var stored = new HashSet<string>();
        while (reader.Read())
        {
            stored.Add(reader.GetString(0));
        }

        // With nothing acknowledged the next check would pass without proving anything.
        Assert.NotEmpty(acknowledged);
        Assert.DoesNotContain(acknowledged, n => !stored.Contains(n));
    }

    /// <summary>
    /// Returns on the first successful /health and fails the test after 100 tries with 100 ms
    /// between them. Connection errors count as "not up yet".
    /// </summary>
    private static async Task WaitAliveAsync(HttpClient client)
    {
        for (var i = 0; i < 100; i++)
        {
            try
            {
                if ((await client.GetAsync("/health")).IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(100);
        }

        Assert.Fail("the server did not answer /health");
    }

    /// <summary>
    /// Runs a process that is expected to end by itself. Both streams are read from the start, so a
    /// full pipe cannot hold up the exit.
    /// </summary>
    private static async Task<(int Exit, string Stderr, string Stdout)> RunToEndAsync(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // A server that wrongly kept running is stopped after 60 seconds, and the rethrow
            // fails the test.
            process.Kill();
            throw;
        }

        return (process.ExitCode, await stderr, await stdout);
    }
}
