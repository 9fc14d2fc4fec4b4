using System.Text.Json.Serialization;

namespace Zentaro.Game.Services;

/// <summary>
/// The record the detection request carries. Its fields are private and not marked for serialisation, so it is
/// written to JSON as an empty object, "{}"; the service needs no more.
/// </summary>
public sealed class Post
{
#pragma warning disable IDE0052, CS0414 // written, never read: they exist to give the record its shape
    private readonly string title;
    private readonly string body;
    private readonly int userId;
#pragma warning restore IDE0052, CS0414

    public Post(string title, string body, int userId)
    {
        this.title = title;
        this.body = body;
        this.userId = userId;
    }
}

/// <summary>The serialiser's code for <see cref="Post"/>, made at build time.</summary>
[JsonSerializable(typeof(Post))]
internal sealed partial class PostJson : JsonSerializerContext;
