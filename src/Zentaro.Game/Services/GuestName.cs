using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Services;

/// <summary>
/// The name an install plays under before it signs in: "Guest_" and a number from 1 to 999998, drawn once from the
/// system's random source and kept in the data folder, so one player is one row on a shared board and two
/// players are two, whatever seed, mode or day they play.
/// </summary>
public static class GuestName
{
    /// <summary>The file in the data folder that keeps the name.</summary>
    public const string FileName = "guest-name.txt";

    private const string Prefix = "Guest_";
    private const int Below = 999999;

    /// <summary>
    /// The install's guest name: the one kept in <paramref name="dataDirectory"/>, or a new one, kept there. A kept
    /// file that holds no such name is replaced (and said so in the log); a folder that cannot keep it gives a name
    /// for this run only.
    /// </summary>
    public static string ForInstall(string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        string path = Path.Combine(dataDirectory, FileName);
        if (Read(path) is { } kept) return kept;
        string made = Make();
        try
        {
            Directory.CreateDirectory(dataDirectory);
            AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(made + "\n"));
            // Two first runs at once: the one whose name is in the file is the install's.
            return Read(path) ?? made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The guest name could not be kept in {path} ({e.Message}); this run plays as {made}.");
            return made;
        }
    }

    /// <summary>Whether <paramref name="name"/> is a guest name of this form.</summary>
    public static bool IsValid(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.StartsWith(Prefix, StringComparison.Ordinal) && name.Length > Prefix.Length && name[Prefix.Length] != '0' &&
               int.TryParse(name.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and < Below;
    }

    private static string Make() => Prefix + RandomNumberGenerator.GetInt32(1, Below).ToString(CultureInfo.InvariantCulture);

    private static string? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = SmallFile.OpenRead(path, 64);
            using var reader = new StreamReader(stream, Encoding.ASCII);
            string text = reader.ReadToEnd().Trim();
            if (IsValid(text)) return text;
            Log.Warning($"{path} holds no guest name; a new one replaces it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The guest name in {path} could not be read ({e.Message}); a new one replaces it.");
        }

        return null;
    }
}
