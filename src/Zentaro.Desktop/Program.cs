using Zentaro.Desktop;
using Zentaro.Desktop.Audio;
using Zentaro.Desktop.Headless;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Engine;
using Zentaro.Game;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (options.ExportSoundsDirectory is { } soundsDirectory)
{
    foreach (string file in SoundSynth.ExportAll(soundsDirectory)) Console.WriteLine(file);
    return 0;
}

var settings = GameSettings.Load([.. options.SettingsArguments]);
string dataDirectory = GameSession.DataDirectoryOf(options, settings);
Directory.CreateDirectory(dataDirectory);
Log.AddSink(new TextLogSink(Console.Error));
using var logFile = new StreamWriter(Path.Combine(dataDirectory, "zentaro.log"), append: true);
Log.AddSink(new TextLogSink(logFile));

if (options.Headless)
{
    await using var session = await GameSession.CreateAsync(options.Seed, settings, dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
    Console.WriteLine(new HeadlessHost(session.Game, options, session.Services).Run());
    return 0;
}

_ = Warmup.StartPhysics();
var windowOptions = new WindowRunOptions(Frames: options.FrameBudget, ScreenshotPath: options.ScreenshotPath, BenchRender: options.BenchRender, InputScript: options.InputScript);
GameSession? windowSession = null;
Scene CreateScene(Zentaro.Engine.Audio.IAudioBackend audio)
{
    // The services start before the first frame; on loopback that takes a fraction of a second.
    windowSession = GameSession.CreateAsync(options.Seed, settings, dataDirectory, audio, new ScreenArea(0, 0, 540, 960)).GetAwaiter().GetResult();
    return windowSession.Scene;
}

try
{
    if (options.BenchRender)
    {
        WindowHost.RunRenderBenchmark(windowOptions, CreateScene, Console.Out);
        return 0;
    }

    var scene = WindowHost.Run(windowOptions, CreateScene);
    if (options.ScreenshotPath is not null || options.FrameBudget is not null)
    {
        int rows = windowSession?.Services?.WebLeaderboard.SortedList().Count ?? 0;
        Console.WriteLine(RunSummary.ToJson(scene, swipes: 0, games: 1, GameStats.PointsTokensLanded, rows));
    }

    return 0;
}
finally
{
    if (windowSession is not null) await windowSession.DisposeAsync();
}
