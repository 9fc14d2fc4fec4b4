/*
 * Records daily games with bots, then uses the recordings to measure file size, playback time and
 * server verification time. The first loop plays each game headless, finds its replay through the
 * JSON line the run returns, and keeps both the raw bytes and the parsed replay. Sizes are
 * reported per bot, while playback and verification all use the first recording, so the order of
 * the bots matters. Verification is timed one at a time and then with one submission per processor
 * at once.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Zentaro.Desktop;
using Zentaro.Game.Replays;
using Zentaro.Game.State;
using Zentaro.Server.Daily;

namespace Zentaro.Bench;

/// <summary>
/// What a replay costs: its file's size per game, playing it back in the process, and the server's whole check of
/// one daily submission (the cheap checks and a playback in a worker process).
/// </summary>
internal static class ReplayBenchmarks
{
    public static void Run(TextWriter output)
    {
        // Read once, so that recording and verification agree on the day even if midnight passes
        // during the run.
        var day = DailyRound.TodayUtc;
        var files = new List<(string Bot, byte[] File, Replay Replay)>();
        // "random60": the first 60 seconds of play exactly (clock tokens make whole games longer).
        foreach (string bot in new[] { "random60", "random", "greedy" })
        {
            for (int rep = 0; rep < 3; rep++)
            {
                string dir = Directory.CreateTempSubdirectory("zentaro-bench-replay-").FullName;
                // Bots of different players: the same day's board, other swipes.
                string[] length = bot == "random60" ? ["--seconds", "60"] : [];
                // "random60" is only a label here: removing "60" leaves the bot name "random", and
                // the limit comes from the --seconds arguments. Seeds run from 900 to 902 for each
                // bot.
                var options = CommandLine.Parse(["--headless", "--daily", DailyRound.Format(day), "--seed", (900 + rep).ToString(CultureInfo.InvariantCulture), "--bot", bot.Replace("60", "", StringComparison.Ordinal), "--data-dir", dir, .. length]);
                var game = GameSession.CreateOffline(options.RunSeed, dir, audio: null, new ScreenArea(0, 0, 540, 960));
                string line = GameRun.Headless(game, options).PlayHeadless();
                game.Scene.Dispose();
                string path = Path.Combine(dir, JsonDocument.Parse(line).RootElement.GetProperty("replayFile").GetString()!);
                byte[] file = File.ReadAllBytes(path);
                files.Add((bot, file, ReplayFile.Read(file)));
            }
        }

        foreach (var group in files.GroupBy(f => f.Bot))
        {
            var sizes = group.Select(f => (double)f.File.Length).ToList();
            var events = group.Select(f => (double)f.Replay.Events.Count).ToList();
            var frames = group.Select(f => (double)f.Replay.Frames).ToList();
            output.WriteLine(Figures.Line(group.Key == "random60" ? "replay file of 60 s of daily play, random bot (bytes)" : $"replay file of one daily game, {group.Key} bot (bytes)", sizes, "B"));
            // Frames are divided by 60 to get seconds: 3600 frames are 60 s, so a 12,000-byte file
            // would give 200 B per second.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"",-4}its events {events.Average():F0}, frames {frames.Average():F0}, {sizes.Average() / (frames.Average() / 60):F0} B per second of play"));
        }

        // The first entry is the 60-second random game with seed 900, which the labels below rely
        // on.
        var (_, sample, replay) = files[0];
        var playback = new List<double>();
        for (int rep = 0; rep < 7; rep++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Disposing the replayed scene is part of the timed work.
            ReplayRunner.Run(replay).Game.Scene.Dispose();
            playback.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        output.WriteLine(Figures.Line($"playback of 60 s of daily play ({replay.Frames} frames) in the process", playback, "ms"));

        using var verifier = new ReplayVerifier(new DailyLimits { Concurrency = 1 });
        var verification = new List<double>();
        for (int rep = 0; rep < 7; rep++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var result = verifier.VerifyAsync(sample, day, replay.Score, ReplayVerifier.PlayerOf(replay), default).GetAwaiter().GetResult();
            verification.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // A check that returns another score stops the benchmark, so a quick refusal cannot
            // pass as a fast verification.
            if (result.Score != replay.Score) throw new InvalidOperationException("The benchmark's replay was refused: " + result.Refusal);
        }

        output.WriteLine(Figures.Line("server check of one 60 s daily replay (worker process, wall)", verification, "ms"));
        // Holds a single wall-clock figure for the whole batch, not processor time.
        var cpu = new List<double>();
        using (var parallel = new ReplayVerifier(new DailyLimits { Concurrency = Environment.ProcessorCount }))
        {
            long t0 = Stopwatch.GetTimestamp();
            // The same submission is sent once per processor, and the time runs until the last
            // check ends.
            Task.WaitAll([.. Enumerable.Range(0, Environment.ProcessorCount).Select(_ => parallel.VerifyAsync(sample, day, replay.Score, ReplayVerifier.PlayerOf(replay), default))]);
            cpu.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessorCount} submissions checked at once: {cpu[0]:F0} ms wall"));
    }
}
