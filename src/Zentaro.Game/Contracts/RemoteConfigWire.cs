namespace Zentaro.Game.Contracts;

/// <summary>The remote-configuration and analytics routes.</summary>
public static class RemoteConfigRoutes
{
    /// <summary>GET: every remote value, one JSON object of texts.</summary>
    public const string Values = "/remote-config";

    /// <summary>POST <see cref="AnalyticsEvent"/>: store one named event.</summary>
    public const string Events = "/analytics/events";
}

/// <summary>One analytics event, by name.</summary>
public sealed record AnalyticsEvent(string Name);
