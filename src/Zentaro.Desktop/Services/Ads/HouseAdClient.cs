using Zentaro.Game.Contracts;

namespace Zentaro.Desktop.Services;

/// <summary>Fetches the house ad of an ad unit from the services: <see cref="HouseAdRoutes.Ad"/> under the base address.</summary>
public sealed class HouseAdClient(HttpClient http, Uri baseAddress, TimeSpan? timeout = null)
{
    private readonly TimeSpan _timeout = timeout ?? HttpTransport.DefaultTimeout;

    /// <summary>The ad of <paramref name="adUnitId"/>. A network failure, a status other than 200 or a malformed
    /// reply throws <see cref="HttpFailure"/> or <see cref="FormatException"/> with a one-line reason.</summary>
    public async Task<HouseAd> LoadAsync(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        var address = Game.Platform.ServiceAddress.Combine(baseAddress, HouseAdRoutes.AdOf(adUnitId));
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        var (status, body) = await HttpTransport.SendAsync(http, request, _timeout).ConfigureAwait(false);
        if (status != 200) throw new HttpFailure($"status {status}");
        return HouseAd.Parse(body, baseAddress);
    }
}
