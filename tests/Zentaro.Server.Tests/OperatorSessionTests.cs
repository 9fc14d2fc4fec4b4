using Microsoft.Extensions.Time.Testing;
using Zentaro.Server.Pages;

namespace Zentaro.Server.Tests;

/// <summary>A session of the operator page holds for its lifetime and not a second longer, on any instance with
/// the same key and on none with another.</summary>
public sealed class OperatorSessionTests
{
    [Fact]
    public void A_session_holds_until_its_lifetime_ends_and_only_under_the_same_key()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2027-01-04T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        var session = new OperatorSession("key", clock);
        var token = session.Issue();

        clock.Advance(OperatorSession.Lifetime);
        Assert.True(session.IsValid(token));
        Assert.True(new OperatorSession("key", clock).IsValid(token));
        Assert.False(new OperatorSession("other key", clock).IsValid(token));
        Assert.False(session.IsValid(token[..^1] + (token[^1] == '0' ? '1' : '0')));

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(session.IsValid(token));
    }
}
