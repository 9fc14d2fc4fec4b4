using Zentaro.Server;

// A replay check of the daily board runs the game in a process of its own (see ReplayWorker).
if (args is [Zentaro.Server.Daily.ReplayWorker.Argument]) return Zentaro.Server.Daily.ReplayWorker.Run(Console.OpenStandardInput(), Console.Out);

// Every setting that cannot work ends the start with one line naming it and exit code 2.
try
{
    var app = ServicesApp.BuildStandalone(args);
    await ServicesApp.StartListeningAsync(app);
    await using var server = new RunningServer(app);
    app.Logger.LogInformation("Zentaro services listening on {Address}", server.BaseAddress);
    await app.WaitForShutdownAsync();
    return 0;
}
catch (ServerSettingException e)
{
    await Console.Error.WriteLineAsync("zentaro-server: " + e.Message);
    return 2;
}
