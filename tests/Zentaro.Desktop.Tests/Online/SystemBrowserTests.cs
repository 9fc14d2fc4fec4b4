/*
 * Hands the opener a file, a javascript and an ftp address and checks that each leaves exactly one
 * log message naming the accepted schemes, caught by a sink that is removed afterwards because the
 * log is static.
 */
using Zentaro.Engine;

namespace Zentaro.Desktop.Tests.Online;

/// <summary>The store button's opener.</summary>
[Collection(InProcessCollection.Name)]
public sealed class SystemBrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/x")]
    public void Only_web_addresses_are_opened(string address)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            new Services.SystemBrowser().Open(new Uri(address));
            Assert.Contains("only http and https", Assert.Single(log.Messages), StringComparison.Ordinal);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
