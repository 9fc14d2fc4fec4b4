namespace Zentaro.Game.State;

/// <summary>
/// Opens a small data file only when it is one: a regular file of a sane size. A named pipe, a device or a folder
/// in its place is refused without opening it (opening a pipe would wait forever for a writer).
/// </summary>
public static class SmallFile
{
    /// <summary>Opens <paramref name="path"/> for reading.</summary>
    /// <exception cref="InvalidDataException">Not a regular file, empty, or longer than <paramref name="maxLength"/>.</exception>
    /// <exception cref="IOException">It could not be opened.</exception>
    public static FileStream OpenRead(string path, long maxLength)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder, not a file");
        if (!info.Exists) throw new FileNotFoundException("no such file", path);
        // Pipes, sockets and devices report no length; an empty file holds nothing to read either.
        if (info.Length == 0) throw new InvalidDataException("it is empty or not a regular file");
        if (info.Length > maxLength) throw new InvalidDataException($"it is too long ({info.Length} bytes)");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxLength)
        {
            stream.Dispose();
            throw new InvalidDataException($"it is too long ({info.Length} bytes)");
        }

        return stream;
    }
}
