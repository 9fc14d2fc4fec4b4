using Zentaro.Desktop.Runs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>How the window runs.</summary>
/// <param name="Width">Initial window width in pixels.</param>
/// <param name="Height">Initial window height in pixels.</param>
/// <param name="Frames">Stop after this many frames (null: run until closed).</param>
/// <param name="ScreenshotPath">After the last frame, save what the window shows to this PNG file.</param>
/// <param name="BenchRender">Measure rendering instead of playing (vsync off).</param>
/// <param name="AssetsDirectory">Folder with fonts/ and flags/; null means the assets folder beside the program.</param>
/// <param name="InputScript">Scripted pointer and key input (see <see cref="Runs.InputScript"/>), for tests.</param>
/// <param name="Antialias">Ask for 4× multisampling; a software renderer draws without it (there it about doubles the frame time).</param>
/// <param name="FixedStep">Advance the game by this many seconds per frame instead of the real frame time, so a test sees the same frames every run.</param>
/// <param name="Playback">Play this replay instead of taking the player's input.</param>
/// <param name="Record">Makes the recording of the run's games for the scene (null: nothing is recorded).</param>
/// <param name="Live">The player's settings the window follows frame by frame (sound, fullscreen, vsync, palette, ...) and keeps when M, F11 or a window move change them; null: the defaults, kept nowhere.</param>
/// <param name="Position">Where the window opened last time (its top-left corner on the desktop); null, or off every monitor: centred.</param>
/// <param name="Snapshots">Further screenshots before the last frame: after frame N, save to the path given.</param>
/// <param name="Bot">Who plays the game in the window besides the player: nobody, or the headless host's bot.</param>
/// <param name="BotSeed">The seed of the bot's random choices.</param>
public sealed record WindowRunOptions(
    int Width = 540,
    int Height = 960,
    long? Frames = null,
    string? ScreenshotPath = null,
    bool BenchRender = false,
    string? AssetsDirectory = null,
    string? InputScript = null,
    bool Antialias = true,
    float? FixedStep = null,
    IReadOnlyDictionary<long, string>? Snapshots = null,
    Func<Scene, Replays.RunRecording?>? Record = null,
    ReplayPlayback? Playback = null,
    Settings.LiveSettings? Live = null,
    (int X, int Y)? Position = null,
    BotKind Bot = BotKind.None,
    int BotSeed = 0)
{
    /// <summary>The assets folder to load from.</summary>
    public string ResolvedAssetsDirectory => AssetsDirectory ?? Path.Combine(AppContext.BaseDirectory, "assets");
}
