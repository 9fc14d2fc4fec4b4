using System.Text.Json.Serialization;

namespace Zentaro.Desktop.Services;

/// <summary>
/// The serialiser's code for the small JSON bodies the service clients write, made at build time: the release is
/// trimmed, and a trimmed program has no reflection-based serialiser.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class ServiceJson : JsonSerializerContext;
