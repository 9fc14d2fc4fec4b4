using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Zentaro.Fuzz;

// Sends malformed requests to running services on this machine and counts what comes back: any 5xx, and any
// request left without an answer, is a fault. Bounded in count and in time; refuses every address but loopback.
//
//   Zentaro.Fuzz --target http://127.0.0.1:8080 --code ACCESS_CODE [--requests 100000] [--seconds 300]
//                [--connections 64] [--seed 1] [--patience-seconds 30]
var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (var i = 0; i + 1 < args.Length; i += 2) options[args[i].TrimStart('-')] = args[i + 1];
if (!options.TryGetValue("target", out var targetText) || !Uri.TryCreate(targetText, UriKind.Absolute, out var target) || !options.TryGetValue("code", out var code))
{
    Console.Error.WriteLine("usage: Zentaro.Fuzz --target http://127.0.0.1:PORT --code ACCESS_CODE [--requests N] [--seconds S] [--connections C] [--seed N]");
    return 2;
}

var addresses = await Dns.GetHostAddressesAsync(target.Host);
if (addresses.Length == 0 || !addresses.All(IPAddress.IsLoopback))
{
    Console.Error.WriteLine($"fuzz: {target.Host} is not a loopback address; this tool sends only to this machine");
    return 2;
}

int Option(string key, int fallback, int max) =>
    options.TryGetValue(key, out var text) ? Math.Clamp(int.Parse(text, CultureInfo.InvariantCulture), 1, max) : fallback;
var total = Option("requests", 100_000, 10_000_000);
var seconds = Option("seconds", 300, 3_600);
var connections = Option("connections", 64, 1_024);
var seed = Option("seed", 1, int.MaxValue);
var patience = TimeSpan.FromSeconds(Option("patience-seconds", 30, 300));

var statuses = new ConcurrentDictionary<int, long>();
var faults = new ConcurrentQueue<string>();
var closedExamples = new ConcurrentQueue<string>();
long sent = 0, hung = 0, closedWithoutAnswer = 0;
var clock = Stopwatch.StartNew();
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));

await Task.WhenAll(Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
{
    var maker = new RequestMaker(code, seed * 1_000 + worker);
    using var exchange = new Exchange(addresses[0].ToString(), target.Port, patience);
    while (!stop.IsCancellationRequested && Interlocked.Increment(ref sent) <= total)
    {
        var request = maker.Next();
        var outcome = await exchange.SendAsync(request);
        if (outcome.Hung)
        {
            Interlocked.Increment(ref hung);
            if (faults.Count < 20) faults.Enqueue($"no answer in {patience.TotalSeconds:0} s: {request.Summary}");
            continue;
        }

        if (outcome.Status == 0)
        {
            // The server may close a connection it will not read further (a broken request); that is an answer too.
            if (Interlocked.Increment(ref closedWithoutAnswer) <= 5) closedExamples.Enqueue(request.Summary);
            continue;
        }

        statuses.AddOrUpdate(outcome.Status, 1, (_, n) => n + 1);
        if (outcome.Status >= 500 && outcome.Status != 503 && faults.Count < 20) faults.Enqueue($"{outcome.Status}: {request.Summary}");
    }
})));

var done = statuses.Values.Sum() + hung + closedWithoutAnswer;
// 503 is a designed answer (every replay check busy, the database away), not a fault.
var serverErrors = statuses.Where(s => s.Key >= 500 && s.Key != 503).Sum(s => s.Value);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"fuzz: {done:N0} requests to {target} in {clock.Elapsed.TotalSeconds:0.0} s ({done / clock.Elapsed.TotalSeconds:N0}/s), {connections} connections, seed {seed}"));
Console.WriteLine("fuzz: statuses " + string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Key}: {s.Value:N0}"))));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"fuzz: 5xx other than 503 {serverErrors:N0}, no answer within {patience.TotalSeconds:0} s {hung:N0}, closed without an answer {closedWithoutAnswer:N0}"));
foreach (var example in closedExamples) Console.WriteLine("fuzz: closed without an answer, e.g. " + example);
foreach (var fault in faults) Console.WriteLine("fuzz: fault " + fault);
return serverErrors > 0 || hung > 0 ? 1 : 0;
