using Zentaro.Engine;

namespace Zentaro.Game.State;

/// <summary>
/// Keeps the score of the game that ended last in "/save.dat" in the data directory. Loading (at start) sets
/// <see cref="Data.HighScore"/>; <see cref="SaveFile"/> writes <see cref="Data.CurrentScore"/> over whatever the
/// file held, higher or not.
/// </summary>
#pragma warning disable CS8981 // the game's given name
public sealed class save : Behaviour
#pragma warning restore CS8981
{
    /// <summary>A file larger than this cannot be one record; it is refused without reading it into memory.</summary>
    private const long MaxFileLength = 4096;

    /// <summary>The stored record: the score of one finished game.</summary>
    [Serializable]
    public sealed record GameData
    {
        /// <summary>The score, whole (64 bits).</summary>
        public long score;

        public GameData(long scoreInt) => score = scoreInt;
    }

    /// <summary>
    /// Held while the file is written. A program ending on a signal takes it before it exits, so a save under way
    /// is completed first.
    /// </summary>
    public static readonly Lock WriteLock = new();

    /// <summary>The score file's writes on a worker (<see cref="SaveFileLater"/>), in the order the games ended.</summary>
    public static readonly WriteQueue Writes = new("the score");

    /// <summary>The file's path: the data directory followed directly by "/save.dat".</summary>
    public static string FilePath => GamePaths.PersistentDataPath + "/save.dat";

    protected override void Start() => LoadFile();

    /// <summary>
    /// Reads the file into <see cref="Data.HighScore"/>. No file: nothing changes and nothing is logged. A file
    /// that is not exactly one record (or cannot be read) leaves the high score as it was and logs one error line.
    /// Creates nothing. A save still under way on a worker is waited for, so the load reads the score saved last.
    /// </summary>
    public void LoadFile()
    {
        Data.DataIsLoaded = 1;
        Writes.Wait();
        string path = FilePath;
        if (!Path.Exists(path)) return;

        GameData data;
        try
        {
            data = new GameData(GameDataRecord.Decode(ReadSmallFile(path)));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not load the high score from {path}: {e.Message}");
            return;
        }
        Data.HighScore = data.score;
    }

    /// <summary>
    /// Writes <see cref="Data.CurrentScore"/> as the file's new content, creating the data directory if needed.
    /// The old file is replaced in one step, so a failure leaves it whole; the failure propagates to the caller.
    /// </summary>
    public void SaveFile() => Write(GamePaths.PersistentDataPath, FilePath, new GameData(Data.CurrentScore));

    /// <summary>
    /// Writes <see cref="Data.CurrentScore"/> as <see cref="SaveFile"/> does, but on a worker, so the frame that ends
    /// a game does not wait for the disk; then, only once the file is written, runs <paramref name="afterSaved"/>. A
    /// write that fails logs one error line naming the file, and <paramref name="afterSaved"/> does not run.
    /// </summary>
    public void SaveFileLater(Action? afterSaved = null)
    {
        string directory = GamePaths.PersistentDataPath, path = FilePath;
        var data = new GameData(Data.CurrentScore);
        Writes.Enqueue(() =>
        {
            try
            {
                Write(directory, path, data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not save the score to {path}: {e.Message}");
                return;
            }

            afterSaved?.Invoke();
        });
    }

    private static void Write(string directory, string path, GameData data)
    {
        Directory.CreateDirectory(directory);
        lock (WriteLock) AtomicFile.WriteAllBytes(path, GameDataRecord.Encode(data.score));
    }

    private static byte[] ReadSmallFile(string path)
    {
        using var stream = SmallFile.OpenRead(path, MaxFileLength);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
