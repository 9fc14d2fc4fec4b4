using System.Globalization;

namespace Zentaro.Engine;

/// <summary>
/// Moves a file that cannot be used — or whatever stands in its place: a folder, a pipe, a link — out of the way,
/// under its own name plus why and when ("settings.json.bad-20270104T120000"), so that the player's data is kept
/// for a look and a fresh file can take the name. A name already taken gets a counter: an earlier copy is never
/// overwritten.
/// </summary>
public static class SetAside
{
    private const int MaxTries = 100;

    /// <summary>
    /// Moves <paramref name="path"/> aside with <paramref name="why"/> in its new name; returns that name, or null when
    /// nothing stood there.
    /// </summary>
    /// <exception cref="IOException">It could not be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be moved.</exception>
    public static string? Move(string path, string why)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(why);
        if (!Taken(path)) return null;
        string stem = $"{path}.{why}-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)}";
        bool isFolder = Directory.Exists(path) && new FileInfo(path).LinkTarget is null;
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? stem : $"{stem}-{n}";
            if (Taken(aside)) continue;
            try
            {
                if (isFolder) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (n < MaxTries && Taken(aside))
            {
                // Another process set a copy aside under the same name in the same second.
            }
        }
    }

    private static bool Taken(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;
}
