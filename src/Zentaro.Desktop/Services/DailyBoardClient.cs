using System.Globalization;
using System.Net;
using System.Text.Json;
using Zentaro.Engine;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;

namespace Zentaro.Desktop.Services;

/// <summary>The daily board's client over HTTP: requests off the main thread, answers on it, one log line per failure.</summary>
public sealed class DailyBoardClient(HttpClient http, Uri baseAddress, string accessCode, MainThreadQueue mainThread) : IDailyBoardClient
{
    // The server plays the replay back before it answers: allow for that and a queue of other players' checks.
    private static readonly TimeSpan SubmitTimeout = TimeSpan.FromSeconds(40);

    private int _pending;

    /// <summary>Requests sent whose answers have not yet been handed over.</summary>
    public int PendingRequests => Volatile.Read(ref _pending);

    public void Submit(DateOnly day, string name, string? country, long score, byte[] replay, Action<DailySubmission?> done)
    {
        string path = string.Create(CultureInfo.InvariantCulture,
            $"daily/{Uri.EscapeDataString(accessCode)}/{DailyRound.Format(day)}/scores?name={Uri.EscapeDataString(name)}&country={Uri.EscapeDataString(country ?? "")}&score={score}");
        Run(async ct =>
        {
            using var content = new ByteArrayContent(replay);
            content.Headers.ContentType = new("application/octet-stream");
            using var reply = await http.PostAsync(At(path), content, ct).ConfigureAwait(false);
            string text = await reply.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            if (reply.StatusCode == HttpStatusCode.UnprocessableEntity) return new DailySubmission(false, 0, 0, 0, text);
            reply.EnsureSuccessStatusCode();
            var json = JsonDocument.Parse(text).RootElement;
            return new DailySubmission(true, json.GetProperty("best").GetInt64(), json.GetProperty("rank").GetInt32(), json.GetProperty("players").GetInt64(), null);
        }, done, SubmitTimeout, "Daily board: the score could not be sent");
    }

    public void Top(DateOnly day, string? country, Action<IReadOnlyList<DailyBoardRow>?> done)
    {
        string path = $"daily/{DailyRound.Format(day)}/top" + (string.IsNullOrEmpty(country) ? "" : "?country=" + Uri.EscapeDataString(country));
        Run<IReadOnlyList<DailyBoardRow>>(async ct =>
        {
            using var reply = await http.GetAsync(At(path), ct).ConfigureAwait(false);
            reply.EnsureSuccessStatusCode();
            var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync(ct).ConfigureAwait(false)).RootElement;
            return [.. json.GetProperty("rows").EnumerateArray().Select(r => new DailyBoardRow(
                r.GetProperty("rank").GetInt32(), r.GetProperty("name").GetString() ?? "", r.GetProperty("score").GetInt64(), r.GetProperty("country").GetString() ?? ""))];
        }, done, HttpTransport.DefaultTimeout, "Daily board: the day's board could not be read");
    }

    public void Replay(DateOnly day, string name, Action<byte[]?> done) =>
        Run(async ct =>
        {
            using var reply = await http.GetAsync(At($"daily/{DailyRound.Format(day)}/replay?name={Uri.EscapeDataString(name)}"), ct).ConfigureAwait(false);
            reply.EnsureSuccessStatusCode();
            return await reply.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
        }, done, HttpTransport.DefaultTimeout, "Daily board: the replay could not be fetched");

    private Uri At(string path) => new(baseAddress.AbsoluteUri.TrimEnd('/') + "/" + path);

    private void Run<T>(Func<CancellationToken, Task<T>> request, Action<T?> done, TimeSpan timeout, string failure)
        where T : class
    {
        Interlocked.Increment(ref _pending);
        _ = Task.Run(async () =>
        {
            T? result = null;
            try
            {
                using var cts = new CancellationTokenSource(timeout);
                result = await request(cts.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Log.Warning($"{failure}: {e.Message}");
            }

            mainThread.Enqueue(() =>
            {
                Interlocked.Decrement(ref _pending);
                done(result);
            });
        });
    }
}
