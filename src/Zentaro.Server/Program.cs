using Zentaro.Server;

var options = ServerConfiguration.ToOptions(ServerConfiguration.Load(args));
var app = ServicesApp.Build(options, args);
await app.StartAsync();
await using var server = new RunningServer(app);
Console.WriteLine($"Zentaro services listening on {server.BaseAddress}");
await app.WaitForShutdownAsync();
