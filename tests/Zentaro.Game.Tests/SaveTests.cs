/*
 * Tests how the high score is written to and loaded from save.dat, directly, through a scene's
 * first frame and on the worker queue. Data and GamePaths are static, so the constructor points
 * them at a fresh directory for each test and Dispose puts the path back; xUnit makes a new
 * instance per test. Errors are read from a log sink, and files are compared with known bytes from
 * NrbfFixture.
 */
using Zentaro.Engine;
using Zentaro.Game.State;
using Zentaro.Tests;

namespace Zentaro.Game.Tests;

public sealed class SaveTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// test redirects it.
    /// </summary>
    private readonly string _previousPath = GamePaths.PersistentDataPath;
    private readonly MemoryLogSink _log = new();

    public SaveTests()
    {
        Data.Initialise(default);
        GamePaths.PersistentDataPath = _dir.Path;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        GamePaths.PersistentDataPath = _previousPath;
        _dir.Dispose();
    }

    /// <summary>
    /// Joined with a slash, not Path.Combine, because the error test looks for this exact text in
    /// the log. It follows _dir, so it still names the old file after a test has moved
    /// PersistentDataPath.
    /// </summary>
    private string SaveDat => _dir.Path + "/save.dat";

    private IEnumerable<string> Errors => _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    // A scene whose one object carries a save behaviour; the first frame starts it, so it loads the file.
    private static (Scene Scene, save Save) StartSave()
    {
        var scene = new Scene();
        var s = scene.CreateObject("Display").AddComponent<save>();
        scene.RunFrame(1 / 60f);
        return (scene, s);
    }

    [Fact]
    public void Fresh_directory_loads_nothing_and_creates_nothing()
    {
        // Data is static and may hold a score from an earlier test, so the starting value is set
        // before the load.
        Data.HighScore = 0;
        var (scene, _) = StartSave();
        using (scene)
        {
            Assert.Equal(0, Data.HighScore);
            // The flag goes to 1 even though there was no file: it says that loading is over, not
            // that a score was found.
            Assert.Equal(1, Data.DataIsLoaded);
            Assert.Empty(Directory.EnumerateFileSystemEntries(_dir.Path));
            Assert.Empty(Errors);
        }
    }

    [Theory]
    [InlineData(42L)]
    [InlineData(17L)]
    [InlineData(-3L)]
    [InlineData(6_000_000_000L)]
    public void Saved_score_is_loaded_whole_by_the_next_save_behaviour(long score)
    {
        var (scene, first) = StartSave();
        using (scene)
        {
            Data.CurrentScore = score;
            first.SaveFile();
            // The score has a fixed width in the file, so 6,000,000,000 takes no more room than
            // 42.
            Assert.Equal(NrbfFixture.Score42.Length, new FileInfo(SaveDat).Length);

            scene.CreateObject("Again").AddComponent<save>();
            // 99 differs from all the scores of the theory and lies above three of them, so a load
            // that kept the larger value would fail for 42, 17 and -3.
            Data.HighScore = 99;
            scene.RunFrame(1 / 60f);
            Assert.Equal(score, Data.HighScore);
            Assert.Empty(Errors);
        }
    }

    [Fact]
    public void Save_writes_the_game_bytes_and_a_lower_score_replaces_a_higher_one()
    {
        var (scene, s) = StartSave();
        using (scene)
        {
            // The larger score goes first, so leftover bytes or a rule that keeps the best would
            // show up in the comparison with the bytes for 42.
            Data.CurrentScore = 5_000_000_000;
            s.SaveFile();
            long firstLength = new FileInfo(SaveDat).Length;
            Data.CurrentScore = 42;
            s.SaveFile();
            Assert.Equal(firstLength, new FileInfo(SaveDat).Length);
            Assert.Equal(NrbfFixture.Score42, File.ReadAllBytes(SaveDat));
        }
    }

    [Fact]
    public void A_file_from_another_build_loads()
    {
        // The assembly name and version are spelled out here and not taken from the running build,
        // so the load may not depend on an exact match with it.
        File.WriteAllBytes(SaveDat, NrbfFixture.Record(
            3, "Zentaro, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null", "save+GameData", "score",
            NrbfFixture.Int64Member, BitConverter.GetBytes(123L)));
        using var scene = StartSave().Scene;
        Assert.Equal(123, Data.HighScore);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The cases "too long" and "truncated" differ from a good file only at the end, so a reader
    /// that stops once it has the score would miss them.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "truncated", NrbfFixture.Score42[..^3] },
        { "too long", [.. NrbfFixture.Score42, 0x0B] },
        { "other record", [.. NrbfFixture.Header, 0x06, 0x01, 0x00, 0x00, 0x00, 0x02, (byte)'4', (byte)'2', 0x0B] },
        { "garbage", "not a save file"u8.ToArray() },
        { "empty", [] },
        { "huge", new byte[100_000] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_keeps_the_high_score_and_logs_one_error_naming_the_file(string kind, byte[] bytes)
    {
        File.WriteAllBytes(SaveDat, bytes);
        Data.HighScore = 77;
        using var scene = StartSave().Scene;

        Assert.Equal(77, Data.HighScore);
        // A refused file still counts as loaded, with the old high score kept.
        Assert.Equal(1, Data.DataIsLoaded);
        string error = Assert.Single(Errors);
        Assert.Contains(SaveDat, error, StringComparison.Ordinal);
        // The failure is logged inside the behaviour and does not surface as an exception of the
        // scene.
        Assert.Equal(0, scene.ExceptionCount);
        Assert.Equal(bytes, File.ReadAllBytes(SaveDat)); // loading never touches the file
        _ = kind;
    }

    [Fact]
    public void Save_creates_a_missing_data_directory()
    {
        GamePaths.PersistentDataPath = Path.Combine(_dir.Path, "new", "deeper");
        Data.CurrentScore = 8;
        // Saving works on a behaviour that belongs to no scene object; it needs only Data and the
        // path.
        new save().SaveFile();
        Assert.Equal(8, GameDataRecord.Decode(File.ReadAllBytes(GamePaths.PersistentDataPath + "/save.dat")));
    }

    [Fact]
    public void A_save_that_cannot_replace_the_file_throws_and_the_old_file_stays()
    {
        Data.CurrentScore = 42;
        new save().SaveFile();

        // The data directory cannot be created where a file stands: the write fails even for root.
        string blocker = _dir.File("blocker");
        File.WriteAllBytes(blocker, [1]);
        GamePaths.PersistentDataPath = Path.Combine(blocker, "data");
        Data.CurrentScore = 7;
        // ThrowsAny also accepts types derived from IOException, such as
        // DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => new save().SaveFile());

        GamePaths.PersistentDataPath = _dir.Path;
        Assert.Equal(NrbfFixture.Score42, File.ReadAllBytes(SaveDat));
        Assert.Equal(2, Directory.GetFileSystemEntries(_dir.Path).Length); // save.dat and the blocker, no temp file
    }

    [Fact]
    public void A_save_on_a_worker_is_what_the_next_load_reads_and_its_post_follows_its_own_write()
    {
        var posted = new System.Collections.Concurrent.ConcurrentQueue<long>();
        for (int score = 1; score <= 20; score++)
        {
            Data.CurrentScore = score;
            // The callback reads the file itself. Were it run after the following write, it would
            // see that score, and the queue would hold 6 twice, say, in place of 5 and 6.
            new save().SaveFileLater(() => posted.Enqueue(GameDataRecord.Decode(File.ReadAllBytes(SaveDat))));
            // No wait stands between the two calls: the load itself has to see the write that was
            // just queued.
            new save().LoadFile();
            Assert.Equal(score, Data.HighScore);
        }

        // The last callback may still be pending after the last load, so the queue is drained
        // before the results are compared.
        WriteQueue.WaitAll();
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (long)i), posted);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_save_on_a_worker_that_fails_logs_one_error_naming_the_file_and_posts_nothing()
    {
        Data.CurrentScore = 42;
        new save().SaveFile();
        string blocker = _dir.File("blocker");
        File.WriteAllBytes(blocker, [1]);
        GamePaths.PersistentDataPath = Path.Combine(blocker, "data");
        Data.CurrentScore = 7;
        bool posted = false;
        // Unlike SaveFile, this does not throw to the caller when the write fails; the log is
        // where the failure shows.
        new save().SaveFileLater(() => posted = true);
        WriteQueue.WaitAll();

        Assert.False(posted);
        Assert.Contains(Path.Combine(blocker, "data") + "/save.dat", Assert.Single(Errors), StringComparison.Ordinal);
        Assert.Equal(NrbfFixture.Score42, File.ReadAllBytes(SaveDat));
    }
}
