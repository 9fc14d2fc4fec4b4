using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

using Zentaro.Game.Platform;

namespace Zentaro.Game.Contracts;

/// <summary>
/// The serialiser's code for the services' own JSON, made at build time and shared by the server and the client,
/// so that both write and read the same names. A field missing from a reply, or null where the record does not
/// allow it, is a <see cref="JsonException"/>, like malformed JSON.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(DisplayNameBody))]
[JsonSerializable(typeof(RegisteredPlayer))]
[JsonSerializable(typeof(UserProfile))]
[JsonSerializable(typeof(ScoreReport))]
[JsonSerializable(typeof(BestScore))]
[JsonSerializable(typeof(ScoresReply))]
[JsonSerializable(typeof(PlayersReply))]
[JsonSerializable(typeof(DailySubmitReply))]
[JsonSerializable(typeof(DailyTopReply))]
[JsonSerializable(typeof(DailyRankReply))]
[JsonSerializable(typeof(HouseAdContent))]
[JsonSerializable(typeof(AnalyticsEvent))]
public sealed partial class ServiceJsonContext : JsonSerializerContext
{
    /// <summary>A whole reply as <typeparamref name="T"/>; the JSON literal null is malformed too.</summary>
    /// <exception cref="JsonException">The reply is not JSON of that shape.</exception>
    public static T Read<T>(ReadOnlySpan<byte> json, JsonTypeInfo<T> type) =>
        JsonSerializer.Deserialize(json, type) ?? throw new JsonException($"the reply is null, not a {typeof(T).Name}");

    /// <summary>A value as the UTF-8 bytes of its JSON.</summary>
    public static byte[] Write<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.SerializeToUtf8Bytes(value, type);
}
