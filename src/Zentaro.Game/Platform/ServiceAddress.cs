namespace Zentaro.Game.Platform;

/// <summary>Joins a service's base address and a path the way every client does.</summary>
public static class ServiceAddress
{
    /// <summary>
    /// <paramref name="baseAddress"/> followed by <paramref name="pathAndQuery"/> (which starts with "/"); a base
    /// with a path of its own keeps it, and a trailing "/" of the base is not doubled.
    /// </summary>
    public static Uri Combine(Uri baseAddress, string pathAndQuery)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        ArgumentNullException.ThrowIfNull(pathAndQuery);
        return new Uri(baseAddress.AbsoluteUri.TrimEnd('/') + pathAndQuery, UriKind.Absolute);
    }
}
