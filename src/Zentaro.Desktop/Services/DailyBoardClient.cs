/*
 * Sends a day's score with its replay, and fetches a day's board or one player's replay, over
 * HTTP. Each public method hands a request delegate to Run, which executes it on a worker thread
 * under a time limit and then queues the callback for the main thread. The callback gets null when
 * the request failed in one of the ways Run catches.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Zentaro.Engine;
using Zentaro.Game.Contracts;
using Zentaro.Game.Platform;

namespace Zentaro.Desktop.Services;

/// <summary>The daily board's client over HTTP: requests off the main thread, answers on it, one log line per failure.</summary>
public sealed class DailyBoardClient(HttpClient http, Uri baseAddress, string accessCode, MainThreadQueue mainThread) : IDailyBoardClient
{
    // The server plays the replay back before it answers: allow for that and a queue of other players' checks.
    private static readonly TimeSpan SubmitTimeout = TimeSpan.FromSeconds(40);

    private int _pending;

    /// <summary>Requests sent whose answers have not yet been handed over.</summary>
    public int PendingRequests => Volatile.Read(ref _pending);

    /// <summary>
    /// The replay array is read on a worker after this method returns, so the caller must leave it
    /// unchanged until the callback runs.
    /// </summary>
    public void Submit(DateOnly day, string name, string? country, long score, byte[] replay, Action<DailySubmission?> done)
    {
        string path = DailyBoardRoutes.SubmitOf(accessCode, day, name, country, score);
        Run(async ct =>
        {
            using var content = new ByteArrayContent(replay);
            content.Headers.ContentType = new("application/octet-stream");
            using var reply = await http.PostAsync(At(path), content, ct).ConfigureAwait(false);
            byte[] body = await reply.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            // A 422 is the server's refusal, with the reason as text in the body. It must be
            // tested before EnsureSuccessStatusCode, which would throw and turn the refusal into a
            // null result.
            if (reply.StatusCode == HttpStatusCode.UnprocessableEntity) return new DailySubmission(false, 0, 0, 0, Encoding.UTF8.GetString(body));
            reply.EnsureSuccessStatusCode();
            var taken = ServiceJsonContext.Read(body, ServiceJsonContext.Default.DailySubmitReply);
            return new DailySubmission(true, taken.Best, taken.Rank, taken.Players, null);
        }, done, SubmitTimeout, "Daily board: the score could not be sent");
    }

    public void Top(DateOnly day, string? country, Action<IReadOnlyList<DailyBoardRow>?> done)
    {
        string path = DailyBoardRoutes.TopOf(day, country);
        Run<IReadOnlyList<DailyBoardRow>>(async ct =>
        {
            using var reply = await http.GetAsync(At(path), ct).ConfigureAwait(false);
            reply.EnsureSuccessStatusCode();
            return ServiceJsonContext.Read(await reply.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false), ServiceJsonContext.Default.DailyTopReply).Rows;
        }, done, HttpTransport.DefaultTimeout, "Daily board: the day's board could not be read");
    }

    /// <summary>
    /// A 404 ends as null just as a network failure does; only the log line tells them apart.
    /// </summary>
    public void Replay(DateOnly day, string name, Action<byte[]?> done) =>
        Run(async ct =>
        {
            using var reply = await http.GetAsync(At(DailyBoardRoutes.ReplayOf(day, name)), ct).ConfigureAwait(false);
            reply.EnsureSuccessStatusCode();
            return await reply.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
        }, done, HttpTransport.DefaultTimeout, "Daily board: the replay could not be fetched");

    private Uri At(string path) => ServiceAddress.Combine(baseAddress, path);

    /// <summary>
    /// T is a reference type so that null can stand for failure.
    /// </summary>
    private void Run<T>(Func<CancellationToken, Task<T>> request, Action<T?> done, TimeSpan timeout, string failure)
        where T : class
    {
        // Counted before the task is started, so PendingRequests includes the request by the time
        // the public method returns.
        Interlocked.Increment(ref _pending);
        _ = Task.Run(async () =>
        {
            T? result = null;
            try
            {
                // The limit covers sending and reading the body; when it runs out, the
                // cancellation is caught below and logged.
                using var cts = new CancellationTokenSource(timeout);
                result = await request(cts.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Log.Warning($"{failure}: {e.Message}");
            }

            mainThread.Enqueue(() =>
            {
                // Lowered before the callback, so a callback reading PendingRequests does not
                // count its own request, and one that throws leaves the count right.
                Interlocked.Decrement(ref _pending);
                done(result);
            });
        });
    }
}
