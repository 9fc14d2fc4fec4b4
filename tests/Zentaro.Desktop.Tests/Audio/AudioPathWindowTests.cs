using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Zentaro.Desktop.Window;
using Zentaro.Game.State;
using Zentaro.Tests;
using static Zentaro.Desktop.Tests.Window.WindowTestScenes;

namespace Zentaro.Desktop.Tests.Audio;

/// <summary>
/// The real sound path: the window plays through a PulseAudio server of the test's own into a sink that plays
/// nowhere, and a recording of that sink's monitor shows the seeded game's first burst arriving.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class AudioPathWindowTests(Zentaro.Desktop.Tests.Window.DisplayFixture display) : IDisposable
{
    private const int Rate = 44100;
    private readonly TempDirectory _dir = new();
    private readonly List<Process> _started = [];

    [SkippableFact]
    public void The_first_burst_of_a_seeded_game_reaches_the_sound_server_within_a_few_frames_and_nothing_clips()
    {
        Requires.Display(display);
        Requires.Part(OnPath("pulseaudio") && OnPath("parec") && OnPath("pactl"),
            "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils); the test runs a sound server of its own");
        string socket = StartServer();
        // A stream of silence keeps the sink running in real time, so the recording's samples follow the clock
        // (an idle sink sends its monitor nothing).
        Start("sh", "-c", $"exec pacat --raw --format=s16le --rate={Rate} --channels=1 < /dev/zero");
        string recording = Path.Combine(_dir.Path, "sink.raw");
        var parec = Start("sh", "-c", $"exec parec -d capture.monitor --latency-msec=5 --raw --format=s16le --rate={Rate} --channels=1 > '{recording}'");
        Assert.True(Eventually.Until(() => Pactl(socket, "list", "short", "source-outputs").Trim().Length > 0 && new FileInfo(recording).Length > 0), "parec did not start recording");
        // The samples written by now were taken before now; the recording's clock runs from here with its next one.
        long recordingFrom = Stopwatch.GetTimestamp();
        long writtenBefore = new FileInfo(recording).Length / 2;

        long? burstAt = null;
        string? previous = Environment.GetEnvironmentVariable("PULSE_SERVER");
        SetNative("PULSE_SERVER", $"unix:{socket}");
        try
        {
            WindowHost.Run(new WindowRunOptions(Frames: 120, AssetsDirectory: AssetsDirectory), audio =>
            {
                Assert.True(((RaylibAudioBackend)audio).IsAvailable, "the window found no sound device on the test's server");
                // Seed 1 opens on a board that bursts in its first frames.
                var game = GameSession.CreateOffline(1, _dir.Path, audio, new ScreenArea(0, 0, 540, 960));
                game.Scene.CreateObject("BurstWatch").AddComponent(new EveryFrame(() => burstAt ??= game.Stats.ColourCubes > 0 ? Stopwatch.GetTimestamp() : null));
                return game;
            });
        }
        finally
        {
            SetNative("PULSE_SERVER", previous);
        }

        // What reached the sink has had time to be recorded.
        Thread.Sleep(300);
        parec.Kill();
        parec.WaitForExit(5000);

        Assert.NotNull(burstAt);
        var samples = File.ReadAllBytes(recording);
        int count = samples.Length / 2;
        int first = -1, peak = 0;
        for (int i = 0; i < count; i++)
        {
            int v = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(samples.AsSpan(2 * i)));
            peak = Math.Max(peak, v);
            if (first < 0 && v > short.MaxValue / 100) first = i;
        }

        Assert.True(first >= 0, $"nothing reached the sink ({count} samples recorded, loudest {peak})");
        double arrival = (double)(first - writtenBefore) / Rate;
        double burst = Stopwatch.GetElapsedTime(recordingFrom, burstAt!.Value).TotalSeconds;
        double frames = (arrival - burst) * 60;
        Console.WriteLine($"The first burst reached the sink {frames:F1} frames after its frame.");
        // Generous: it is the burst's sound, not another's (the figure printed is the measure).
        Assert.True(frames <= 30, $"the burst reached the sink {frames:F1} frames after its frame");
        Assert.True(peak < short.MaxValue - 64, $"the sound reached full scale ({peak}): something clipped");
    }

    private string StartServer()
    {
        string socket = Path.Combine(_dir.Path, "native");
        string config = Path.Combine(_dir.Path, "server.pa");
        File.WriteAllText(config, $"load-module module-native-protocol-unix socket={socket} auth-anonymous=1\nload-module module-null-sink sink_name=capture\nset-default-sink capture\n");
        Start("pulseaudio", "-n", "-F", config, "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=false", "--log-target=stderr");
        Assert.True(Eventually.Until(() => File.Exists(socket) && Pactl(socket, "info").Contains("capture", StringComparison.Ordinal)), "the sound server did not start");
        return socket;
    }

    private string Pactl(string socket, params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = $"unix:{socket}";
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The server keeps its state in the test's folder, never the user's.
        foreach (var name in new[] { "HOME", "XDG_RUNTIME_DIR", "PULSE_RUNTIME_PATH", "XDG_CONFIG_HOME" }) start.Environment[name] = _dir.Path;
        start.Environment["PULSE_SERVER"] = $"unix:{Path.Combine(_dir.Path, "native")}";
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        _started.Add(p);
        return p;
    }

    // The sound library reads the server's address from the native environment. Only there: the game programs
    // that other tests start meanwhile get the managed environment, and a program whose sound server went away
    // with this test would hang when it closes its sound device.
    private static void SetNative(string name, string? value) =>
        _ = value is null ? unsetenv(name) : setenv(name, value, 1);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    public void Dispose()
    {
        foreach (var p in _started)
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }

            p.Dispose();
        }

        _dir.Dispose();
    }
}
