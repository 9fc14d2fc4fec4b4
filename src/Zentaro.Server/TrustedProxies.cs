using System.Net;

namespace Zentaro.Server;

/// <summary>The reverse proxies whose forwarding headers are believed: single addresses and CIDR networks.</summary>
internal sealed class TrustedProxies
{
    private const string Setting = "Server:TrustedProxies";

    public TrustedProxies(IEnumerable<string> entries)
    {
        foreach (var raw in entries)
        {
            var entry = raw.Trim();
            if (entry.Length == 0)
            {
                continue;
            }

            if (entry.Contains('/'))
            {
                if (!IPNetwork.TryParse(entry, out var network))
                {
                    throw new ServerSettingException(Setting, $"entry '{entry}' is not a network such as 10.0.0.0/8");
                }

                Networks.Add(network);
            }
            else if (IPAddress.TryParse(entry, out var address))
            {
                Addresses.Add(address);
            }
            else
            {
                throw new ServerSettingException(Setting, $"entry '{entry}' is not an IP address or network");
            }
        }
    }

    public List<IPAddress> Addresses { get; } = [];

    public List<IPNetwork> Networks { get; } = [];

    public bool IsEmpty => Addresses.Count == 0 && Networks.Count == 0;

    /// <summary>True when <paramref name="peer"/> is one of the trusted proxies.</summary>
    public bool Contains(IPAddress? peer)
    {
        if (peer is null)
        {
            return false;
        }

        if (peer.IsIPv4MappedToIPv6)
        {
            peer = peer.MapToIPv4();
        }

        return Addresses.Any(a => a.Equals(peer)) || Networks.Any(n => n.Contains(peer));
    }
}

/// <summary>The address of the connection's peer, kept before forwarding headers replace the client address.</summary>
internal sealed record PeerAddress(IPAddress? Address)
{
    public static IPAddress? Of(HttpContext context) =>
        context.Features.Get<PeerAddress>()?.Address ?? context.Connection.RemoteIpAddress;

    /// <summary>The client's address as text, IPv4-mapped addresses shown as IPv4: the key of per-client limits.</summary>
    public static string ClientKey(HttpContext context)
    {
        var ip = context.Connection.RemoteIpAddress;
        if (ip is { IsIPv4MappedToIPv6: true })
        {
            ip = ip.MapToIPv4();
        }

        return ip?.ToString() ?? "unknown";
    }
}
