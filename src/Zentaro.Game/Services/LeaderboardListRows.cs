using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;

namespace Zentaro.Game.Services;

/// <summary>
/// Keeps the leaderboard list as long as the table the client holds: one position per row of the table (at most the
/// list's limit), a few placeholder rows while no table has arrived, and a short note when the table is empty.
/// On the list's object, so it runs only while the panel is open.
/// </summary>
public sealed class LeaderboardListRows : Behaviour
{
    /// <summary>Placeholder rows shown while the first table is on its way.</summary>
    public const int LoadingRows = 3;

    /// <summary>The list to size.</summary>
    public ScrollList? List;

    /// <summary>Shown when a table has arrived and holds no row.</summary>
    public SceneObject? EmptyNote;

    private IWebLeaderboardClient? _client;
    private string? _counted;
    private int _rows;
    private int _refreshes;

    protected override void Start() => _client = WebLeaderboard.Find(Scene);

    // The panel stands the game still while it is open, and still follows the replies.
    protected override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        if (List is null || _client is null) return;
        string text = _client.TableText;
        if (!ReferenceEquals(text, _counted))
        {
            _counted = text;
            _rows = CountRows(text);
            // The score display copies a new table into the row buffers when the interface is drawn, which may come
            // after this frame's rows are placed: the rows show it again in the next frame too.
            _refreshes = 2;
        }

        bool arrived = _client.HasTable;
        int count = arrived ? Math.Min(_rows, List.MaxRows) : LoadingRows;
        EmptyNote?.SetActive(arrived && _rows == 0);
        if (count == List.ItemCount && _refreshes == 0) return;
        List.ItemCount = count;
        List.Refresh();
        if (_refreshes > 0) _refreshes--;
    }

    /// <summary>The rows a table text holds: its non-empty lines (a trailing "\r" aside), as the client parses them.</summary>
    public static int CountRows(string table)
    {
        ArgumentNullException.ThrowIfNull(table);
        int rows = 0;
        var text = table.AsSpan();
        foreach (var range in text.Split('\n'))
        {
            var line = text[range];
            if (line.EndsWith('\r')) line = line[..^1];
            if (!line.IsEmpty) rows++;
        }

        return rows;
    }
}
