using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Glyphs the interface font's atlas lacks, borrowed from the rest of the bundled font and from the system's fonts:
/// each code point from the first face that has it, loaded when a text first asks for it. The glyphs asked for in
/// a frame are rasterised on a worker thread, one small atlas per face, and sent to the GPU at the start of a
/// later frame; past <see cref="MaxBorrowed"/> glyphs all are let go and borrowed again as texts ask.
/// </summary>
internal sealed class BorrowedGlyphs : IDisposable
{
    private const int MaxBorrowed = 4096;

    private static readonly Lock SystemGate = new();
    private static Task<IReadOnlyList<FontFace>>? s_system;

    private readonly FontFace? _bundled;
    private readonly Task<IReadOnlyList<FontFace>> _system;
    private FontFace[]? _faces;
    private readonly List<Font> _pages = [];
    private readonly Dictionary<int, (int Page, int Glyph)> _borrowed = [];
    private readonly Dictionary<int, int> _faceOf = [];
    private readonly Dictionary<int, SortedSet<int>> _wanted = [];
    private readonly HashSet<int> _inFlight = [];
    private readonly List<(FontFace Face, int[] Codepoints, Task<GlyphAtlas.Packed?> Packing)> _packing = [];
    private bool _waitingForFaces;

    public BorrowedGlyphs(FontFace? bundled)
    {
        _bundled = bundled;
        _system = SystemFaces;
    }

    /// <summary>The system's fonts, read once a process on a worker thread: the frames never wait for them.</summary>
    public static Task<IReadOnlyList<FontFace>> SystemFaces
    {
        get
        {
            lock (SystemGate) return s_system ??= Task.Run(ReadSystemFaces);
        }
    }

    /// <summary>Goes up when glyphs arrive: texts that waited for some are laid out again.</summary>
    public int Arrivals { get; private set; }

    /// <summary>Goes up when the borrowed glyphs are let go: every text is laid out again.</summary>
    public int Evictions { get; private set; }

    /// <summary>Whether glyphs were asked for that have not arrived yet.</summary>
    public bool Waiting => _wanted.Count > 0 || _packing.Count > 0 || (_waitingForFaces && _system.IsCompleted);

    /// <summary>The code points borrowed, with the file each came from.</summary>
    public IEnumerable<(int Codepoint, string Path)> Borrowed =>
        _borrowed.Keys.Select(c => (c, _faceOf.TryGetValue(c, out int f) && f >= 0 && _faces is { } faces ? faces[f].Path : ""));

    /// <summary>What a code point's glyph is now.</summary>
    public enum State
    {
        /// <summary>Here: <see cref="Get"/> gives it.</summary>
        Ready,

        /// <summary>Asked for; it comes in a later frame.</summary>
        Coming,

        /// <summary>No font here has it.</summary>
        None,
    }

    /// <summary>Looks <paramref name="codepoint"/> up, asking for it when a face has it and it is not here yet.</summary>
    public State Find(int codepoint)
    {
        if (_borrowed.ContainsKey(codepoint)) return State.Ready;
        if (_inFlight.Contains(codepoint)) return State.Coming;
        int face = FaceOf(codepoint);
        if (face == -2) return State.Coming;
        if (face < 0) return State.None;
        if (!_wanted.TryGetValue(face, out var set)) _wanted[face] = set = [];
        set.Add(codepoint);
        return State.Coming;
    }

    /// <summary>A glyph that is <see cref="State.Ready"/>: its font, its index there, and the face it came from.</summary>
    public (Font Font, int Glyph, FontFace Face) Get(int codepoint)
    {
        var (page, glyph) = _borrowed[codepoint];
        return (_pages[page], glyph, _faces![_faceOf[codepoint]]);
    }

    /// <summary>
    /// Sends the glyphs rasterised since the last call to the GPU, and starts rasterising those asked for since.
    /// Called once a frame before drawing, on the window's thread.
    /// </summary>
    public void Update()
    {
        if (_waitingForFaces && _system.IsCompleted)
        {
            _waitingForFaces = false;
            Arrivals++;
        }

        for (int i = _packing.Count - 1; i >= 0; i--)
        {
            var (face, codepoints, packing) = _packing[i];
            if (!packing.IsCompleted) continue;
            _packing.RemoveAt(i);
            foreach (int c in codepoints) _inFlight.Remove(c);
            Add(face, codepoints, packing.Result);
            Arrivals++;
        }

        if (_wanted.Count == 0) return;
        if (_borrowed.Count > MaxBorrowed && _packing.Count == 0) LetGo();
        foreach (var (face, set) in _wanted)
        {
            var from = _faces![face];
            int[] codepoints = [.. set];
            foreach (int c in codepoints) _inFlight.Add(c);
            _packing.Add((from, codepoints, Task.Run(() => Rasterise(from, codepoints))));
        }

        _wanted.Clear();
    }

    // On a worker: the face's file read and the glyphs packed; null (and a log line) when either fails.
    private static GlyphAtlas.Packed? Rasterise(FontFace face, int[] codepoints)
    {
        try
        {
            var packed = GlyphAtlas.Rasterise(face.LoadForRasteriser(), codepoints);
            if (packed is null) Log.Warning($"Font '{face.Path}' could not be rasterised for {codepoints.Length} glyphs.");
            return packed;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{face.Path}' could not be read for {codepoints.Length} glyphs: {e.Message}");
            return null;
        }
    }

    private void Add(FontFace face, int[] codepoints, GlyphAtlas.Packed? packed)
    {
        if (packed is null || !GlyphAtlas.Upload(packed, out var page))
        {
            foreach (int c in codepoints) NotFrom(face, c);
            return;
        }

        _pages.Add(page);
        var asked = new HashSet<int>(codepoints);
        for (int i = 0; i < page.GlyphCount; i++)
        {
            int c = GlyphAtlas.Glyph(page, i).Value;
            if (!asked.Remove(c)) continue;
            // A glyph the face lists but draws as nothing (an empty outline) is asked of the next face instead.
            if (GlyphAtlas.Rec(page, i).Width <= 0 && !Rune.IsWhiteSpace(new Rune(c))) NotFrom(face, c);
            else _borrowed[c] = (_pages.Count - 1, i);
        }

        foreach (int c in asked) NotFrom(face, c);
    }

    // The face to borrow a code point from: its index, −1 when no font has it, −2 while the system's are unknown.
    private int FaceOf(int c)
    {
        if (_faces is null)
        {
            if (!_system.IsCompleted)
            {
                _waitingForFaces = true;
                return -2;
            }

            _faces = [.. (_bundled is null ? [] : new[] { _bundled }), .. _system.Result.Where(f => _bundled is null || f.Path != _bundled.Path)];
        }

        if (_faceOf.TryGetValue(c, out int known)) return known;
        int found = Array.FindIndex(_faces, f => f.Has(c) && (f != _bundled || LendsWhole(c)));
        _faceOf[c] = found;
        return found;
    }

    // The bundled font lends the letters of a script it has a good part of (Cyrillic, Vietnamese), not the few it
    // has among its signs (Greek's π and Ω): a name in that script comes whole from one system font instead.
    private bool LendsWhole(int c)
    {
        int block = c & ~127;
        return _bundled!.CountIn(block, block + 127) >= 32;
    }

    private void NotFrom(FontFace face, int c)
    {
        face.DrawsNothing(c);
        _faceOf.Remove(c);
    }

    private void LetGo()
    {
        foreach (var page in _pages) Raylib.UnloadFont(page);
        _pages.Clear();
        _borrowed.Clear();
        Evictions++;
    }

    private static IReadOnlyList<FontFace> ReadSystemFaces()
    {
        var clock = Stopwatch.StartNew();
        var files = SystemFontFiles.Find();
        var faces = new List<FontFace>();
        int refused = 0;
        foreach (var (path, index) in files.Distinct())
        {
            if (FontFace.Read(path, index, out _) is { } face) faces.Add(face);
            else refused++;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Fallback fonts: {faces.Count} faces of {files.Count} system fonts ({refused} without outlines or unreadable), found in {clock.ElapsedMilliseconds} ms."));
        return faces;
    }

    public void Dispose()
    {
        foreach (var (_, _, packing) in _packing)
        {
            // Rasterising takes milliseconds; what it made is freed, never sent to the GPU.
            packing.Wait();
            packing.Result?.Free();
        }

        _packing.Clear();
        foreach (var page in _pages) Raylib.UnloadFont(page);
        _pages.Clear();
    }
}
