/*
 * Checks that sending a request leaves the work to another thread, both through the game's HTTP
 * adapter and through the shared transport. Each test sends through a handler that notes its
 * thread, signals that it was entered and then blocks. The order of steps is fixed: wait for the
 * entry, see that the reply is still pending, release the handler, and only then wait for the
 * reply.
 */
using System.Net;
using Zentaro.Desktop.Services;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>What a request leaves to the thread that sends it (a game frame): nothing but queueing it.</summary>
[Collection(InProcessCollection.Name)]
public sealed class RequestThreadTests
{
    [Fact]
    public void The_game_client_returns_before_the_request_is_made_and_the_reply_arrives_from_a_worker()
    {
        using var handler = new SynchronousHandler();
        using var client = new HttpClient(handler);

        var op = new HttpClientAdapter(client).Send("POST", new Uri("http://127.0.0.1:9/json"), "{}"u8.ToArray(), "application/json");

        handler.AssertEnteredOnAnotherThread();
        // The handler is still blocked here, so a finished operation would mean a result reported
        // without any reply.
        Assert.False(op.IsDone);
        handler.Release();
        Assert.True(SpinWait.SpinUntil(() => op.IsDone, TimeSpan.FromSeconds(10)), "the reply never arrived");
        Assert.Equal((200, "ok", null), (op.StatusCode, op.Text, op.NetworkError));
    }

    [Fact]
    public async Task The_shared_transport_returns_before_the_request_is_made()
    {
        using var handler = new SynchronousHandler();
        using var client = new HttpClient(handler);
        using var request = new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1:9/ads");

        var reply = HttpTransport.SendAsync(client, request, TimeSpan.FromSeconds(10));

        handler.AssertEnteredOnAnotherThread();
        Assert.False(reply.IsCompleted);
        handler.Release();
        Assert.Equal(200, (await reply).Status);
    }

    // Works synchronously before it answers, as the connection stack's first use in a process does: a caller that
    // made the request itself would stand still until it answers.
    private sealed class SynchronousHandler : HttpMessageHandler
    {
        private readonly ManualResetEventSlim _entered = new(), _released = new();
        /// <summary>
        /// Set when the handler is constructed, which happens on the test's own thread just before
        /// it sends.
        /// </summary>
        private readonly int _caller = Environment.CurrentManagedThreadId;
        /// <summary>
        /// Written before _entered is set and read after waiting on it, so the event orders the two
        /// accesses.
        /// </summary>
        private int _thread;

        public void AssertEnteredOnAnotherThread()
        {
            Assert.True(_entered.Wait(TimeSpan.FromSeconds(10)), "the request was never made");
            Assert.NotEqual(_caller, _thread);
        }

        public void Release() => _released.Set();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            _thread = Environment.CurrentManagedThreadId;
            _entered.Set();
            // Bounded, so that a sender which ran the handler on its own thread gets control back
            // after 5 seconds and fails the thread check; without the limit it could never reach
            // Release and would hang.
            _released.Wait(TimeSpan.FromSeconds(5), CancellationToken.None);
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok") });
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _entered.Dispose();
                _released.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
