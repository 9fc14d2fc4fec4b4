using Zentaro.Desktop;
using Zentaro.Desktop.Settings;
using Zentaro.Desktop.Window;
using Zentaro.Game.State;

// The local services play a daily replay back in a process of their own; in a self-contained build that process
// is this program.
if (args is [Zentaro.Server.Daily.ReplayWorker.Argument]) return Zentaro.Server.Daily.ReplayWorker.Run(Console.OpenStandardInput(), Console.Out);

// Exit codes: 0 done (or SIGTERM), 1 the window could not open or the run failed, 2 a bad argument or setting
// (said before anything starts), 130 Ctrl+C.
CommandLine options;
GameSettings settings;
string dataDirectory;
try
{
    options = CommandLine.Parse(args);
    if (ProgramCommands.Answer(options) is { } answered) return answered;

    // As early as the options allow: glibc settles its arena limit for good once it has made more than eight, and
    // the runtime's own threads and the first workers get that far (set after the settings load, the cap had no
    // effect: 70 arenas, and a window 9 MB larger after eight minutes).
    if (!options.Headless) MallocArenas.Cap(2);
    _ = Warmup.StartStorage();
    settings = GameSettings.Load([.. options.SettingsArguments]);
    dataDirectory = DataDirectory.Resolve(options, settings);
}
catch (Exception e) when (e is UsageException or SettingsException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (options.PhysicsThreads is { } physicsThreads) Zentaro.Engine.Physics.PhysicsWorld.ThreadCount = physicsThreads;
if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
{
    Console.Error.WriteLine(DisplayCheck.Message(noDisplay));
    return 1;
}

using var context = RunContext.Open(options, settings, dataDirectory);
int exitCode;
try
{
    exitCode = options.Headless ? await HeadlessMode.RunAsync(context) : await WindowMode.RunAsync(context);
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    context.LogUnhandled(e);
    return 1;
}
finally
{
    // The files the run asked for on workers are written before the process ends (a failure is logged).
    WriteQueue.WaitAll();
}

return context.Shutdown.ExitCode ?? exitCode;
