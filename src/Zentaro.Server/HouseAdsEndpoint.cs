using Zentaro.Game.Contracts;

namespace Zentaro.Server;

/// <summary>
/// Serves GET "/ads?unit=ID": the house ad of an ad unit as a JSON object {title, text, color, address};
/// 400 for an id not of the ad-unit form, 404 for a unit with no ad.
/// </summary>
internal sealed class HouseAdsEndpoint(IReadOnlyDictionary<string, HouseAdContent> ads)
{
    public async Task HandleAsync(HttpContext context)
    {
        string? unit = context.Request.Query["unit"].Count == 1 ? context.Request.Query["unit"][0] : null;
        if (!HouseAds.IsUnitId(unit))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("unit must be one ad-unit id of the form ca-app-pub-<16 digits>/<10 digits>");
            return;
        }

        if (!ads.TryGetValue(unit!, out var ad))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        await JsonReply.WriteAsync(context, ad, ServiceJsonContext.Default.HouseAdContent);
    }
}
