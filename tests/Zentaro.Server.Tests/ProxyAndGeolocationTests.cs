/*
 * Checks how the geolocation reply picks an address and a country. AskAsync posts to the lookup
 * with chosen headers and returns the three fields the tests compare. As every connection comes
 * from loopback, the TrustedProxies setting alone decides whether those headers count. The country
 * comes from the proxy's header, from ranges the operator uploads, or from a fallback, which is DE
 * in these tests.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Zentaro.Server.Tests;

/// <summary>Behind a reverse proxy: the client address and the country come from the proxy's headers only when
/// the connection's peer is a trusted proxy. The forwarded addresses are only header text (documentation ranges);
/// every connection is on loopback.</summary>
public sealed class ProxyAndGeolocationTests
{
    private const string OperatorKey = "operator-key";

    /// <summary>
    /// GetProperty throws when a field is missing, so an incomplete reply fails the test here.
    /// </summary>
    private static async Task<(string Ip, string Code, string Name)> AskAsync(LocalServer server, params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/json") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
        foreach (var (name, value) in headers)
        {
            request.Headers.Add(name, value);
        }

        using var response = await server.Client.SendAsync(request);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (json.RootElement.GetProperty("ip").GetString()!, json.RootElement.GetProperty("country_code").GetString()!,
            json.RootElement.GetProperty("country_name").GetString()!);
    }

    [Fact]
    public async Task Forwarded_client_address_and_country_header_are_believed_from_a_trusted_proxy_only()
    {
        await using var behindProxy = await LocalServer.StartAsync(o => o with { TrustedProxies = ["127.0.0.1"], CountryHeader = "X-Country" });
        await using var direct = await LocalServer.StartAsync(o => o with { TrustedProxies = ["10.0.0.0/8"], CountryHeader = "X-Country" });

        Assert.Equal(("203.0.113.9", "FR", "France"), await AskAsync(behindProxy, ("X-Forwarded-For", "203.0.113.9"), ("X-Country", "fr")));
        // ZZ is not an assigned country, so only the country falls back to DE; the forwarded
        // address is still believed.
        Assert.Equal(("203.0.113.9", "DE", "Germany"), await AskAsync(behindProxy, ("X-Forwarded-For", "203.0.113.9"), ("X-Country", "ZZ")));
        Assert.Equal(("127.0.0.1", "DE", "Germany"), await AskAsync(direct, ("X-Forwarded-For", "203.0.113.9"), ("X-Country", "FR")));
    }

    [Fact]
    public async Task The_operators_address_ranges_name_the_country_before_the_fallback()
    {
        await using var server = await LocalServer.StartAsync(o => o with { TrustedProxies = ["127.0.0.1"], OperatorKey = OperatorKey });
        // The text mixes a comment line, spaces around an address, a lower-case code and IPv6. The
        // reply counts 3 ranges, so the comment line is not one of them.
        const string ranges = """
            # first,last,country
            203.0.113.0,203.0.113.127,JP
            203.0.113.128, 203.0.113.255 ,br
            2001:db8::,2001:db8::ffff,CA
            """;

        using var load = new HttpRequestMessage(HttpMethod.Put, "/operator/ip-ranges") { Content = new StringContent(ranges) };
        load.Headers.Authorization = new("Bearer", OperatorKey);
        using var loaded = await server.Client.SendAsync(load);

        Assert.Equal(HttpStatusCode.OK, loaded.StatusCode);
        Assert.Equal("3 ranges loaded\n", await loaded.Content.ReadAsStringAsync());
        // Addresses .127 and .128 are the last of one range and the first of the next, so both
        // ends are inclusive and adjoining ranges do not overlap.
        Assert.Equal("JP", (await AskAsync(server, ("X-Forwarded-For", "203.0.113.127"))).Code);
        Assert.Equal("BR", (await AskAsync(server, ("X-Forwarded-For", "203.0.113.128"))).Code);
        Assert.Equal("CA", (await AskAsync(server, ("X-Forwarded-For", "2001:db8::42"))).Code);
        // This address lies in none of the ranges.
        Assert.Equal("DE", (await AskAsync(server, ("X-Forwarded-For", "198.51.100.1"))).Code);
    }

    [Theory]
    [InlineData("1.2.3.4,1.2.3.9,XX", "line 1: 'XX' is not an assigned country code")]
    [InlineData("1.2.3.9,1.2.3.4,DE", "line 1: the first address is after the last")]
    [InlineData("1.2.3.4,1.2.3.9,DE\n1.2.3.9,1.2.4.0,FR", "ranges overlap at ::ffff:1.2.3.9")]
    [InlineData("1.2.3.4;1.2.3.9;DE", "line 1: expected first,last,country")]
    [InlineData("1.2.3.4,::1,DE", "line 1: the first and last addresses must be IP addresses of one family")]
    public async Task A_bad_range_file_is_refused_whole_with_the_line_at_fault(string csv, string reason)
    {
        await using var server = await LocalServer.StartAsync(o => o with { OperatorKey = OperatorKey });
        using (var good = new HttpRequestMessage(HttpMethod.Put, "/operator/ip-ranges") { Content = new StringContent("127.0.0.0,127.255.255.255,JP") })
        {
            good.Headers.Authorization = new("Bearer", OperatorKey);
            (await server.Client.SendAsync(good)).EnsureSuccessStatusCode();
        }

        using var load = new HttpRequestMessage(HttpMethod.Put, "/operator/ip-ranges") { Content = new StringContent(csv) };
        load.Headers.Authorization = new("Bearer", OperatorKey);
        using var response = await server.Client.SendAsync(load);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(reason + "\n", await response.Content.ReadAsStringAsync());
        Assert.Equal("JP", (await AskAsync(server)).Code);
    }
}
