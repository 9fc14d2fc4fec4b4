using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Zentaro.Server.Tests;

/// <summary>
/// A private PostgreSQL cluster for the tests: initdb and pg_ctl in a temporary folder, listening on a free
/// loopback port only. PostgreSQL refuses to run as root, so under root (as on CI) the server runs as the
/// "postgres" user that Debian's package creates. Each test gets a database of its own.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string _folder;
    private readonly string _pgCtl;
    private readonly string[] _runAs;
    private int _databases;

    public PostgresCluster()
    {
        var bin = OperatingSystem.IsWindows() ? null : FindBinDirectory();
        if (bin is null)
        {
            Problem = "PostgreSQL is not installed (no initdb on PATH nor under /usr/lib/postgresql/*/bin; apt-get install postgresql)";
            _folder = _pgCtl = "";
            _runAs = [];
            return;
        }

        _pgCtl = Path.Combine(bin, "pg_ctl");
        _runAs = Environment.UserName == "root" ? ["runuser", "-u", "postgres", "--"] : [];
        _folder = Path.Combine(Path.GetTempPath(), "zentaro-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        // The server's user must be able to create its data folder and socket here.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_folder, (UnixFileMode)0b111_111_111);
        }
        var data = Path.Combine(_folder, "data");
        try
        {
            Run(Path.Combine(bin, "initdb"), "-D", data, "-U", "zentaro", "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync");
            // The free port is only known free when it is looked up: another process may take it before the server
            // binds it (loopback clients get their ports from the same range), and then another port is tried.
            for (int attempt = 1; ; attempt++)
            {
                Port = FreeLoopbackPort();
                try
                {
                    Start();
                    break;
                }
                catch (InvalidOperationException) when (attempt < 3 && ServerLog().Contains("could not bind", StringComparison.Ordinal))
                {
                }
            }

            AdminConnectionString = $"Host=127.0.0.1;Port={Port};Username=zentaro;Database=postgres;Pooling=false";
        }
        catch (InvalidOperationException e)
        {
            Problem = $"the test PostgreSQL cluster did not start: {e.Message}; its log ends: {string.Join(" | ", ServerLog().Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(5))}";
        }
    }

    private string ServerLog()
    {
        string log = Path.Combine(_folder, "server.log");
        return File.Exists(log) ? File.ReadAllText(log) : "";
    }

    /// <summary>Starts the server again after <see cref="Stop"/>, on the same port and data.</summary>
    public void Start() =>
        Run(_pgCtl, "-D", Path.Combine(_folder, "data"), "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60", "-o",
            $"-c listen_addresses=127.0.0.1 -p {Port} -k {_folder} -c fsync=off -c synchronous_commit=off -c max_connections=300",
            "start");

    /// <summary>Stops the server as an operator would (fast: open sessions are ended), keeping its data.</summary>
    public void Stop() => Run(_pgCtl, "-D", Path.Combine(_folder, "data"), "-m", "fast", "-w", "stop");

    /// <summary>Why there is no cluster, or null when it runs.</summary>
    public string? Problem { get; }

    public int Port { get; private set; }

    public string AdminConnectionString { get; } = "";

    /// <summary>Skips the calling test with the reason when there is no cluster; under CI it fails instead.</summary>
    public void Require() => Zentaro.Tests.Requires.Part(Problem is null, "PostgreSQL test skipped: " + Problem);

    /// <summary>A new empty database; its connection string.</summary>
    public string CreateDatabase()
    {
        Require();
        var name = $"t{Interlocked.Increment(ref _databases)}_{Guid.NewGuid():N}"[..20];
        using (var connection = new NpgsqlConnection(AdminConnectionString))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            command.ExecuteNonQuery();
        }

        return $"Host=127.0.0.1;Port={Port};Username=zentaro;Database={name};Maximum Pool Size=50";
    }

    public void Dispose()
    {
        if (_folder.Length == 0)
        {
            return;
        }

        NpgsqlConnection.ClearAllPools();
        if (Problem is null)
        {
            try
            {
                Run(_pgCtl, "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
            }
            catch (InvalidOperationException)
            {
                // Nothing more to stop.
            }
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(_runAs.Length > 0 ? _runAs[0] : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _folder,
        };
        foreach (var a in _runAs.Skip(1))
        {
            start.ArgumentList.Add(a);
        }

        if (_runAs.Length > 0)
        {
            start.ArgumentList.Add(program);
        }

        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{start.FileName} cannot be run: {e.Message}", e);
        }

        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish in 120 s");
            }

            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException(
                    $"{Path.GetFileName(program)} exited with {process.ExitCode}: {error.Result.Trim()} {output.Result.Trim()}".Trim());
            }
        }
    }

    private static string? FindBinDirectory()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
            {
                return dir;
            }
        }

        // Debian keeps the server programs out of PATH, one folder per major version.
        const string debian = "/usr/lib/postgresql";
        return Directory.Exists(debian)
            ? Directory.GetDirectories(debian)
                .Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out var v) ? v : 0)
                .FirstOrDefault()
            : null;
    }

    private static int FreeLoopbackPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>The tests that share the one cluster of a test run.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
