using Zentaro.Desktop;
using Zentaro.Desktop.Headless;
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

string dataDirectory = Path.GetFullPath(options.DataDirectory ?? GameSession.DefaultDataDirectory);
Directory.CreateDirectory(dataDirectory);
var console = new TextLogSink(Console.Error);
Log.AddSink(console);
using var logFile = new StreamWriter(Path.Combine(dataDirectory, "zentaro.log"), append: true);
Log.AddSink(new TextLogSink(logFile));

if (options.Headless)
{
    var game = GameSession.Create(options.Seed, dataDirectory, audio: null, new ScreenArea(0, 0, 540, 960));
    Console.WriteLine(new HeadlessHost(game, options).Run());
    return 0;
}

Console.Error.WriteLine("The window is not available in this build; run with --headless.");
return 1;
