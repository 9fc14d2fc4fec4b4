using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zentaro.Server.Tests;

/// <summary>
/// Request bodies the tests write from anonymous objects. Every build turns reflection-based serialisation off by
/// default, as the trimmed release does, so that the program's own code must use generated metadata; the tests'
/// fixtures ask for reflection explicitly.
/// </summary>
internal static class TestJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    public static JsonContent Content<T>(T value) => JsonContent.Create(value, options: Options);
}
