using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Picture resources by name: assets/flags/NAME.png, loaded on first use and kept. A name that is not a plain
/// two- or three-letter code, or has no file, has no picture (and is not looked up again).
/// </summary>
internal sealed class FlagPictures(string directory) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _cache = new(StringComparer.Ordinal);

    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_cache.TryGetValue(name, out var cached)) return cached;
        Texture2D? texture = null;
        // Only letters reach the file system: the name comes from leaderboard rows that anyone can post.
        if (name.Length is >= 2 and <= 3 && name.All(char.IsAsciiLetter))
        {
            string path = Path.Combine(directory, name.ToUpperInvariant() + ".png");
            if (File.Exists(path))
            {
                var t = Raylib.LoadTexture(path);
                if (t.Id != 0)
                {
                    Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                    texture = t;
                }
                else
                {
                    Log.Warning($"Flag picture '{path}' could not be loaded.");
                }
            }
        }

        // Remember misses too, so an unknown code costs one look-up only; keep the cache bounded all the same.
        if (_cache.Count < 512) _cache[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _cache.Values)
        {
            if (t is { } tex) Raylib.UnloadTexture(tex);
        }

        _cache.Clear();
    }
}
