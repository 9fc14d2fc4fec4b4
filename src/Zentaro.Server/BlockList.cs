namespace Zentaro.Server;

/// <summary>Words an operator keeps off the table, from a text file: one word a line, blank lines and lines
/// starting with "#" skipped. A name containing a word, in any letter case, is refused. Read at start.</summary>
internal sealed class BlockList
{
    private readonly string[] _words;

    private BlockList(string[] words) => _words = words;

    public static BlockList Empty { get; } = new([]);

    /// <exception cref="ServerSettingException">The file is named but cannot be read.</exception>
    public static BlockList Load(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return Empty;
        }

        try
        {
            return new BlockList([.. File.ReadAllLines(path)
                .Select(l => l.Trim())
                .Where(l => l.Length > 0 && !l.StartsWith('#'))]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServerSettingException("Moderation:BlockListFile", $"'{path}' cannot be read: {e.Message}");
        }
    }

    public int Count => _words.Length;

    public bool Refuses(string name)
    {
        foreach (var word in _words)
        {
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
