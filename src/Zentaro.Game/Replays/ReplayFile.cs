/*
 * Turns a Replay into the bytes of a replay file and back again, refusing a file on reading if a
 * value does not fit. Write sends the values through a BodyWriter, deflates them with Pack and
 * puts the header in front; Read checks the header first, then hands the body, through Unpack
 * where it is packed, to ReadBody and ReadStart, which take the values from one BodyReader. The
 * body carries no field names, so the writing and reading methods must go through the same values
 * in the same order. Bad values below Read surface as FormatException, which it turns into a
 * ReplayFileException that says why. Nothing is kept between calls: each makes its own writer or
 * reader.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Replays;

/// <summary>
/// The replay file: a fixed header (magic "ZRPL", format version, body length, SHA-256 of the body), then the body:
/// the recording's identity and outcome, the point its game began at (<see cref="GameStart"/>, none for the first
/// game of a run), then the events, each as the frames since the previous event, a kind byte and its values.
/// Integers are little-endian or variable-length (7 bits a byte); floats are stored as their exact bits, since a
/// replay must hand the scene exactly what it had. Version 2 keeps the body deflated and the hits of the ray casts; version 1 (a plain body with
/// no start, which holds every game from the run's first frame) is still read.
/// </summary>
public static class ReplayFile
{
    /// <summary>The format version this build writes.</summary>
    public const ushort FormatVersion = 2;

    /// <summary>The first format version, still read: a plain body, the run from its first frame.</summary>
    public const ushort WholeRunVersion = 1;

    /// <summary>
    /// The longest game a replay holds, in seconds. A game lasts 60 seconds and every clock token adds two, so the
    /// rules set no bound; an hour is the longest the headless host lets a game run, and far beyond any game played.
    /// </summary>
    public const int MaxGameSeconds = 3600;

    // The most a frame of play can add: a touch (11 bytes), a pointer move (10) and a key (3), at 60 frames a second.
    private const int MaxBytesPerFrame = 24;

    /// <summary>
    /// The largest body accepted, unpacked (and the largest file): a game of <see cref="MaxGameSeconds"/> at 60
    /// frames a second with the densest input every frame, with room for the game's start.
    /// </summary>
    public const int MaxBytes = MaxGameSeconds * 60 * MaxBytesPerFrame * 3 / 2;

    /// <summary>
    /// Comes to 864,000 events, four for each frame of the longest game. ReadBody holds the stored
    /// count against it before it makes the array, so a wrong count cannot ask for a huge one.
    /// </summary>
    private const int MaxEvents = MaxGameSeconds * 60 * 4;
    /// <summary>
    /// Bounds the token array in ReadStart, again before it is made.
    /// </summary>
    private const int MaxTokens = 10_000;
    private const int MaxTurns = 100;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters; the writer and the reader both hold to it.
    /// </summary>
    private const int MaxText = 256;
    /// <summary>
    /// Magic at 0, version at 4, body length at 6, hash at 10: 42 bytes, and the body follows.
    /// Write and Read use these offsets as plain numbers, so they change together.
    /// </summary>
    private const int HeaderBytes = 4 + 2 + 4 + 32;
    private static ReadOnlySpan<byte> Magic => "ZRPL"u8;

    /// <summary>The file's bytes.</summary>
    public static byte[] Write(Replay replay)
    {
        // A replay the format cannot hold, such as one with events out of order or a build name
        // over MaxText bytes, ends in an ArgumentException before any file bytes are returned.
        ArgumentNullException.ThrowIfNull(replay);
        var body = new BodyWriter();
        body.Text(replay.Build);
        body.Int32(replay.Seed);
        body.Byte((byte)replay.Mode);
        // The date becomes one number with the digits yyyymmdd. Zero stands for no date, which no
        // real date can give, since months and days start at 1.
        body.Int32(replay.DailyDate is { } d ? (d.Year * 10000) + (d.Month * 100) + d.Day : 0);
        body.Byte((byte)(replay.OnlineScene ? 1 : 0));
        body.Float(replay.FixedStep);
        body.Unsigned((ulong)replay.Frames);
        body.Unsigned((ulong)replay.Game);
        body.Signed(replay.Score);
        body.Signed(replay.Environment.HighScoreAtStart);
        body.OptionalText(replay.Environment.LocalUserName);
        body.OptionalText(replay.Environment.CountryCode);
        body.Unsigned((ulong)replay.Environment.LeaderboardRows);
        // Two flags share a byte: bit 0 is the banner, bit 1 the loaded video. ReadBody tests the
        // same bits and refuses a value above 3.
        body.Byte((byte)((replay.Environment.BannerShown ? 1 : 0) | (replay.Environment.VideoLoaded ? 2 : 0)));
        body.Unsigned((ulong)replay.Environment.InterstitialsShown);
        if (replay.Start is { } start)
        {
            // This flag byte tells ReadBody whether a start follows; format version 1 has neither
            // the flag nor the start.
            body.Byte(1);
            WriteStart(body, start);
        }
        else
        {
            body.Byte(0);
        }

        body.Unsigned((ulong)replay.Events.Count);
        long previous = 0;
        foreach (var e in replay.Events)
        {
            // The gap to the previous event is stored unsigned, so a step backwards would wrap to
            // an enormous count. Several events in the same frame are fine: their gap is 0.
            if (e.Frame < previous) throw new ArgumentException("Replay events must be in frame order.", nameof(replay));
            // Events in frames 3, 3 and 8 are stored as the gaps 3, 0 and 5, which mostly fit one
            // byte where the full frame number of a long game would not.
            body.Unsigned((ulong)(e.Frame - previous));
            previous = e.Frame;
            body.Byte((byte)e.Kind);
            switch (e.Kind)
            {
                case ReplayEventKind.Touch:
                    body.Byte((byte)e.Code);
                    body.Float(e.X);
                    body.Float(e.Y);
                    break;
                case ReplayEventKind.Pointer:
                    body.Float(e.X);
                    body.Float(e.Y);
                    break;
                case ReplayEventKind.KeyDown or ReplayEventKind.KeyUp:
                    body.Unsigned((ulong)e.Code);
                    break;
                case ReplayEventKind.Click or ReplayEventKind.Text:
                    body.Text(e.Text ?? "");
                    break;
                case ReplayEventKind.Step:
                    body.Float(e.X);
                    break;
                // The order here is width, height, field of view, while the event holds them in
                // Code, Y and X. The height travels as a float in Y and is stored as a whole
                // number, which is exact for the sizes ReadBody accepts (up to 100,000).
                case ReplayEventKind.View:
                    body.Unsigned((ulong)e.Code);
                    body.Unsigned((ulong)e.Y);
                    body.Float(e.X);
                    break;
                // Signed, because −1 is a valid code here; the zigzag form keeps it to one byte,
                // where an unsigned cast would need ten.
                case ReplayEventKind.Hit:
                    body.Signed(e.Code);
                    break;
                // The kind byte says it all, so no values follow; the case is here to keep these
                // kinds out of the default, which throws.
                case ReplayEventKind.Pause or ReplayEventKind.Resume:
                    break;
                default:
                    throw new ArgumentException($"Unknown replay event kind {e.Kind}.", nameof(replay));
            }
        }

        var bodyBytes = Pack(body.ToArray());
        var file = new byte[HeaderBytes + bodyBytes.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), (uint)bodyBytes.Length);
        // The hash covers the packed bytes, so Read can check it before it inflates anything.
        SHA256.HashData(bodyBytes, file.AsSpan(10, 32));
        bodyBytes.CopyTo(file.AsSpan(HeaderBytes));
        return file;
    }

    /// <summary>
    /// Reads a replay file strictly: the magic, the format version, the length, the checksum and every value of the
    /// body must be right, with nothing left over. With <paramref name="expectedBuild"/>, a replay of another build
    /// is refused too. Throws <see cref="ReplayFileException"/>.
    /// </summary>
    public static Replay Read(ReadOnlySpan<byte> file, string? expectedBuild = null)
    {
        // The length is checked before all else, so an oversized input costs no hashing or
        // unpacking.
        if (file.Length > MaxBytes) throw Refuse(ReplayFileError.TooLarge, TooLargeWhy(file.Length));
        // Only as many magic bytes are compared as the file has. A file of just "ZR" passes here
        // and is reported as truncated below, while an empty one would match trivially and so
        // needs its own test.
        if (!file[..Math.Min(4, file.Length)].SequenceEqual(Magic[..Math.Min(4, file.Length)]) || file.Length == 0)
        {
            throw Refuse(ReplayFileError.NotAReplay, "it is not a replay file");
        }

        if (file.Length < 6) throw Refuse(ReplayFileError.Truncated, "it is truncated (the header is cut short)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        // Checked before the rest of the header is required, so a short file of another format
        // version is reported as such and not as truncated.
        if (version is not (FormatVersion or WholeRunVersion))
        {
            throw Refuse(ReplayFileError.OtherFormatVersion, $"it is in replay format version {version}; this build reads versions {WholeRunVersion} and {FormatVersion}");
        }

        if (file.Length < HeaderBytes) throw Refuse(ReplayFileError.Truncated, "it is truncated (the header is cut short)");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file[6..]);
        var body = file[HeaderBytes..];
        // Too few bytes means a cut-off file and too many means a damaged one, so the two get
        // different errors. After both tests the body is exactly as long as the header says.
        if (body.Length < length) throw Refuse(ReplayFileError.Truncated, $"it is truncated ({body.Length} of {length} bytes after the header)");
        if (body.Length > length) throw Refuse(ReplayFileError.Corrupted, "it is corrupted (bytes after its end)");
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(file.Slice(10, 32))) throw Refuse(ReplayFileError.Corrupted, "it is corrupted (the checksum does not match)");

        Replay replay;
        try
        {
            // A version 1 body is read as it stands; a version 2 body is inflated first. The
            // withStart argument also decides whether the start flag and Hit events are accepted.
            replay = version == WholeRunVersion ? ReadBody(body, withStart: false) : ReadBody(Unpack(body), withStart: true);
        }
        catch (FormatException e)
        {
            throw Refuse(ReplayFileError.Corrupted, $"it is corrupted ({e.Message})");
        }

        // The build name lies inside the body, so this can be checked only after the whole body
        // has been read; a damaged file is therefore reported as corrupted, not as another
        // build's. A null expectedBuild accepts a replay of any build.
        if (expectedBuild is not null && replay.Build != expectedBuild)
        {
            throw Refuse(ReplayFileError.OtherBuild, $"it was recorded by another build ({replay.Build}; this is {expectedBuild})");
        }

        return replay;
    }

    /// <summary>Reads a replay file from the disk; a file that cannot be read is refused like a bad one.</summary>
    public static Replay Read(string path, string? expectedBuild = null)
    {
        byte[] bytes;
        try
        {
            // The same limit as for bytes in memory is passed on here, and a file over it gets the
            // same TooLarge wording.
            bytes = SmallFile.ReadAllBytes(path, MaxBytes);
        }
        catch (FileTooLongException e)
        {
            throw new ReplayFileException(ReplayFileError.TooLarge, $"Cannot play the replay '{path}': {TooLargeWhy(e.Length)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A missing or locked file gets the NotAReplay error too; the message of the caught
            // exception is what tells the cases apart.
            throw new ReplayFileException(ReplayFileError.NotAReplay, $"Cannot play the replay '{path}': {e.Message}");
        }

        try
        {
            return Read(bytes, expectedBuild);
        }
        catch (ReplayFileException e)
        {
            // Puts the path into the message by replacing the prefix that Refuse writes. If the
            // two wordings drift apart, nothing is replaced and the path silently goes missing.
            throw new ReplayFileException(e.Error, e.Message.Replace("Cannot play the replay:", $"Cannot play the replay '{path}':", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The opening words must stay as they are in step with the Replace in the path overload of
    /// Read.
    /// </summary>
    private static ReplayFileException Refuse(ReplayFileError error, string why) => new(error, "Cannot play the replay: " + why + ".");

    /// <summary>
    /// Shared by both Read overloads; the minutes come from MaxGameSeconds, so 3600 reads as 60
    /// minutes.
    /// </summary>
    private static string TooLargeWhy(long length) =>
        $"it is {length} bytes, more than the replay of a game of {MaxGameSeconds / 60} minutes can take ({MaxBytes})";

    /// <summary>
    /// The deflate stream writes its last block only when it is disposed, hence the inner using
    /// that ends before ToArray. Taking the bytes any earlier would give a body that cannot be
    /// fully unpacked.
    /// </summary>
    private static byte[] Pack(byte[] payload)
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(payload);
        return packed.ToArray();
    }

    // Unpacks at most MaxBytes: a small file that would unpack to more is refused before it is held in memory.
    private static byte[] Unpack(ReadOnlySpan<byte> body)
    {
        using var packed = new MemoryStream(body.ToArray());
        using var deflate = new DeflateStream(packed, CompressionMode.Decompress);
        using var payload = new MemoryStream();
        var buffer = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = deflate.Read(buffer)) > 0)
            {
                // Tested before the chunk is added, so the payload never grows past MaxBytes; at
                // most one 16 KB buffer is inflated beyond it.
                if (payload.Length + n > MaxBytes)
                {
                    throw Refuse(ReplayFileError.TooLarge, $"it unpacks to more than the replay of a game of {MaxGameSeconds / 60} minutes can take ({MaxBytes} bytes)");
                }

                payload.Write(buffer, 0, n);
            }
        }
        catch (InvalidDataException e)
        {
            // Rethrown as FormatException so that Read reports it as corrupted, like a bad value
            // in the body.
            throw new FormatException("its packed body is damaged: " + e.Message);
        }

        return payload.ToArray();
    }

    /// <summary>
    /// Reads the values in the order Write put them. Each is checked as it is read, before it is
    /// narrowed, used as an array length or put into the Replay.
    /// </summary>
    private static Replay ReadBody(ReadOnlySpan<byte> body, bool withStart)
    {
        var r = new BodyReader(body);
        string build = r.Text();
        int seed = r.Int32();
        byte mode = r.Byte();
        if (mode > (byte)GameMode.Daily) throw new FormatException($"unknown mode {mode}");
        int date = r.Int32();
        DateOnly? dailyDate = null;
        if (date != 0)
        {
            // Padded to eight digits, so small years still parse. A negative number, one with more
            // than eight digits or an impossible day fails the exact pattern and is refused.
            if (!DateOnly.TryParseExact(date.ToString("D8", System.Globalization.CultureInfo.InvariantCulture), "yyyyMMdd", out var d)) throw new FormatException($"bad date {date}");
            dailyDate = d;
        }

        byte flags = r.Byte();
        if (flags > 1) throw new FormatException($"unknown flags {flags}");
        float step = r.Float();
        // Zero is refused here, though a Step event may carry it.
        if (!(step > 0 && step <= 1)) throw new FormatException("bad frame time");
        long frames = r.Count(long.MaxValue);
        int game = (int)r.Count(int.MaxValue);
        long score = r.Signed();
        long highScore = r.Signed();
        string? name = r.OptionalText();
        string? country = r.OptionalText();
        int rows = (int)r.Count(int.MaxValue);
        byte ads = r.Byte();
        if (ads > 3) throw new FormatException($"unknown ad flags {ads}");
        int interstitials = (int)r.Count(int.MaxValue);
        GameStart? start = null;
        if (withStart)
        {
            byte hasStart = r.Byte();
            if (hasStart > 1) throw new FormatException($"unknown start flag {hasStart}");
            if (hasStart == 1) start = ReadStart(ref r);
        }

        int count = (int)r.Count(MaxEvents);
        // The count is already bounded by MaxEvents, which also makes its cast to int exact.
        var events = new ReplayEvent[count];
        long frame = 0;
        for (int i = 0; i < count; i++)
        {
            // Adds the gaps back up into frame numbers, so 3, 0, 5 gives 3, 3, 8; a sum above the
            // recorded number of frames is refused.
            frame += r.Count(frames);
            if (frame > frames) throw new FormatException("an event after the last frame");
            var kind = (ReplayEventKind)r.Byte();
            // C# evaluates arguments from left to right, so the reads inside each constructor call
            // follow the file's order. Swapping two arguments of an arm would swap the values
            // read. A Hit in a version 1 body falls through to the unknown kinds.
            events[i] = kind switch
            {
                ReplayEventKind.Touch => new ReplayEvent(frame, kind, TouchPhase(r.Byte()), r.Float(), r.Float()),
                ReplayEventKind.Pointer => new ReplayEvent(frame, kind, 0, r.Float(), r.Float()),
                ReplayEventKind.KeyDown or ReplayEventKind.KeyUp => new ReplayEvent(frame, kind, Key(r.Count(ushort.MaxValue))),
                ReplayEventKind.Click or ReplayEventKind.Text => new ReplayEvent(frame, kind, Text: r.Text()),
                ReplayEventKind.Pause or ReplayEventKind.Resume => new ReplayEvent(frame, kind),
                ReplayEventKind.Step => new ReplayEvent(frame, kind, X: Positive(r.Float())),
                ReplayEventKind.View => View(frame, (int)r.Count(100_000), (int)r.Count(100_000), r.Float()),
                ReplayEventKind.Hit when withStart => ReplayEvent.Hit(frame, Cube(r.Signed())),
                _ => throw new FormatException($"unknown event kind {(byte)kind}"),
            };
        }

        // Leftover bytes mean the body was not understood as it was written, so they are refused
        // even though every value so far was good.
        if (!r.AtEnd) throw new FormatException("bytes after the last event");
        return new Replay
        {
            Build = build,
            Seed = seed,
            Mode = (GameMode)mode,
            DailyDate = dailyDate,
            OnlineScene = flags == 1,
            FixedStep = step,
            Frames = frames,
            Game = game,
            Score = score,
            Environment = new ReplayEnvironment(highScore, name, country, rows, (ads & 1) != 0, interstitials, (ads & 2) != 0),
            Start = start,
            Events = events,
        };
    }

    /// <summary>
    /// Writes the state a game began from, in the order ReadStart expects. Groups of fixed size
    /// (random state, cubes, totals) are stored without a count, so their lengths are checked here;
    /// the variable lists carry their count in front.
    /// </summary>
    private static void WriteStart(BodyWriter w, GameStart s)
    {
        // Another length would shift every value after it, as the reader takes exactly StateLength
        // numbers.
        if (s.Random.Length != GameRandom.StateLength) throw new ArgumentException("A game's start holds a whole random state.", nameof(s));
        foreach (int v in s.Random) w.Int32(v);
        w.Double(s.Time);
        w.Unsigned((ulong)s.Frames);
        w.Double(s.RealTime);
        w.Unsigned((ulong)s.RealFrames);
        w.Double(s.TimerDueAt);
        // ReadStart takes these thirteen back into an array and picks them by index, Phase at 0 up
        // to VideoCounter at 12. A value added or moved here changes those indexes and the range
        // checks that use them.
        foreach (long v in (ReadOnlySpan<long>)[s.Phase, s.TimeLeft, s.Score, s.HighScore, s.ReadyToSwipe, s.RayHitCube, s.WaitPlz,
            s.ClockSound, s.ScoreSound, s.Whereami, s.AdCounter, s.AdDisplay, s.VideoCounter])
        {
            w.Signed(v);
        }

        if (s.Cubes.Length != 25) throw new ArgumentException("A game's start holds the 25 cubes.", nameof(s));
        foreach (var cube in s.Cubes)
        {
            w.Vector3(cube.Position);
            w.Quaternion(cube.Rotation);
        }

        w.Unsigned((ulong)s.Turns.Count);
        foreach (var turn in s.Turns)
        {
            w.Unsigned((ulong)turn.Code);
            w.Unsigned((ulong)turn.Cube);
            w.Unsigned((ulong)turn.StepsDone);
        }

        w.Unsigned((ulong)s.Tokens.Count);
        foreach (var token in s.Tokens)
        {
            w.Byte((byte)(token.Clock ? 1 : 0));
            w.Vector3(token.Position);
            w.Quaternion(token.Rotation);
            w.Vector3(token.Target);
        }

        w.Signed(s.PressedCube);
        w.Vector2(s.FirstPress);
        w.Vector2(s.SecondPress);
        w.Vector2(s.CurrentSwipe);
        w.Unsigned((ulong)s.CursorColumn);
        w.Unsigned((ulong)s.CursorRow);
        w.Byte((byte)(s.CursorShown ? 1 : 0));
        // Written as raw bits, the same four bytes Float would give. ReadStart takes them back
        // through Int32 and so skips the finite test that Float makes, which lets this position
        // come back with any bits, unlike Pointer below.
        w.Int32(BitConverter.SingleToInt32Bits(s.CursorPointer.X));
        w.Int32(BitConverter.SingleToInt32Bits(s.CursorPointer.Y));
        w.Vector2(s.Pointer);
        w.Unsigned((ulong)s.HeldKeys.Count);
        foreach (var key in s.HeldKeys) w.Unsigned((ulong)key);
        var t = s.Totals;
        // The six totals and then the six face counts form one run of twelve unsigned numbers,
        // which ReadStart reads in a single loop.
        foreach (int v in (ReadOnlySpan<int>)[t.Turns, t.ColourCubes, t.OrientationCubes, t.Pieces, t.PointsTokens, t.ClockTokens]) w.Unsigned((ulong)v);
        if (t.ColourCubesByFace.Length != 6) throw new ArgumentException("A game's start counts the bursts of six faces.", nameof(s));
        foreach (int v in t.ColourCubesByFace) w.Unsigned((ulong)v);
        w.Byte((byte)(s.CardShown ? 1 : 0));
        w.Signed(s.CardScore);
        w.Signed(s.BestScore);
        w.Unsigned((ulong)s.BestCurve.Count);
        foreach (int v in s.BestCurve) w.Signed(v);
        w.Unsigned((ulong)s.TurnsAtGameStart);
        w.Unsigned((ulong)s.GamesBefore);
        w.Unsigned((ulong)s.SwipesBefore);
        w.Unsigned((ulong)s.PointsBefore);
    }

    /// <summary>
    /// Takes the reader by ref because it is a struct that holds its own position: with a copy,
    /// ReadBody would go on reading events from where the start began.
    /// </summary>
    private static GameStart ReadStart(ref BodyReader r)
    {
        var random = new int[GameRandom.StateLength];
        for (int i = 0; i < random.Length; i++) random[i] = r.Int32();
        // The right number of integers is not enough: the state must also be one GameRandom
        // accepts.
        if (!GameRandom.IsState(random)) throw new FormatException("a random state that no generator has");
        double time = r.Double();
        long frames = r.Count(long.MaxValue);
        double realTime = r.Double();
        long realFrames = r.Count(long.MaxValue);
        double timerDueAt = r.Double();
        // Time may not be negative, and the real clock and frame count may not be behind the
        // game's own. Equal values pass.
        if (time < 0 || realTime < time || realFrames < frames) throw new FormatException("a clock that does not count forward");
        var d = new long[13];
        for (int i = 0; i < d.Length; i++) d[i] = r.Signed();
        if (d[0] is < GamePhase.Playing or > GamePhase.TryAgain) throw new FormatException($"unknown phase {d[0]}");
        // These ten are cast to int below, and the cast would drop high bits without a word. Index
        // 0 was checked as the phase; 2 and 3, the score and high score, stay long and need no
        // limit.
        foreach (int i in (ReadOnlySpan<int>)[1, 4, 5, 6, 7, 8, 9, 10, 11, 12])
        {
            if (d[i] is < int.MinValue or > int.MaxValue) throw new FormatException("a game value out of range");
        }

        var cubes = new CubePose[25];
        for (int k = 0; k < 25; k++) cubes[k] = new CubePose(r.Vector3(), r.Quaternion());
        var turns = new TurnInProgress[r.Count(MaxTurns)];
        for (int i = 0; i < turns.Length; i++)
        {
            // Codes run from 0 to 3 and cubes from 0 to 24. The steps stay below TurnSteps, so a
            // turn that has already done them all is refused.
            int code = (int)r.Count(3), cube = (int)r.Count(24), steps = (int)r.Count(Board.DrawCubes.TurnSteps - 1);
            turns[i] = new TurnInProgress(code, cube, steps);
        }

        var tokens = new TokenInFlight[r.Count(MaxTokens)];
        for (int i = 0; i < tokens.Length; i++)
        {
            byte clock = r.Byte();
            if (clock > 1) throw new FormatException($"unknown token kind {clock}");
            tokens[i] = new TokenInFlight(clock == 1, r.Vector3(), r.Quaternion(), r.Vector3());
        }

        long pressed = r.Signed();
        // Accepts the 25 board entries and −1, which lies outside them.
        if (pressed is < -1 or > 24) throw new FormatException($"no cube {pressed}");
        var first = r.Vector2();
        var second = r.Vector2();
        var swipe = r.Vector2();
        int column = (int)r.Count(4), row = (int)r.Count(4);
        byte shown = r.Byte();
        if (shown > 1) throw new FormatException($"unknown cursor flag {shown}");
        var cursorPointer = new System.Numerics.Vector2(BitConverter.Int32BitsToSingle(r.Int32()), BitConverter.Int32BitsToSingle(r.Int32()));
        var pointer = r.Vector2();
        var held = new Engine.Key[r.Count(KeyNames.Count)];
        // The first limit keeps the number small enough to cast, and Key then refuses one that has
        // no name.
        for (int i = 0; i < held.Length; i++) held[i] = (Engine.Key)Key(r.Count(ushort.MaxValue));
        // Entries 0 to 5 are the single totals; the last six become the per-face counts through
        // totals[6..] below.
        var totals = new int[12];
        for (int i = 0; i < totals.Length; i++) totals[i] = (int)r.Count(int.MaxValue);
        byte card = r.Byte();
        if (card > 1) throw new FormatException($"unknown card flag {card}");
        long cardScore = r.Signed();
        long bestScore = r.Signed();
        var bestCurve = new int[r.Count(MaxGameSeconds)];
        // A value outside the int range is pulled to the nearest end here, where the other game
        // values are refused.
        for (int i = 0; i < bestCurve.Length; i++) bestCurve[i] = (int)Math.Clamp(r.Signed(), int.MinValue, int.MaxValue);
        int turnsAtStart = (int)r.Count(int.MaxValue);
        int gamesBefore = (int)r.Count(int.MaxValue);
        int swipesBefore = (int)r.Count(int.MaxValue);
        int pointsBefore = (int)r.Count(int.MaxValue);
        return new GameStart
        {
            Random = random,
            Time = time,
            Frames = frames,
            RealTime = realTime,
            RealFrames = realFrames,
            TimerDueAt = timerDueAt,
            Phase = (int)d[0],
            TimeLeft = (int)d[1],
            Score = d[2],
            HighScore = d[3],
            ReadyToSwipe = (int)d[4],
            RayHitCube = (int)d[5],
            WaitPlz = (int)d[6],
            ClockSound = (int)d[7],
            ScoreSound = (int)d[8],
            Whereami = (int)d[9],
            AdCounter = (int)d[10],
            AdDisplay = (int)d[11],
            VideoCounter = (int)d[12],
            Cubes = cubes,
            Turns = turns,
            Tokens = tokens,
            PressedCube = (int)pressed,
            FirstPress = first,
            SecondPress = second,
            CurrentSwipe = swipe,
            CursorColumn = column,
            CursorRow = row,
            CursorShown = shown == 1,
            CursorPointer = cursorPointer,
            Pointer = pointer,
            HeldKeys = held,
            Totals = new GameTotals(totals[0], totals[1], totals[2], totals[3], totals[4], totals[5], totals[6..]),
            CardShown = card == 1,
            CardScore = cardScore,
            BestScore = bestScore,
            BestCurve = bestCurve,
            TurnsAtGameStart = turnsAtStart,
            GamesBefore = gamesBefore,
            SwipesBefore = swipesBefore,
            PointsBefore = pointsBefore,
        };
    }

    /// <summary>
    /// Guards the cube of a Hit event: −1 to 24, as the long is narrowed to int.
    /// </summary>
    private static int Cube(long cube) => cube is >= -1 and <= 24 ? (int)cube : throw new FormatException($"no cube {cube}");

    private static int Key(long key) => key < Engine.KeyNames.Count ? (int)key : throw new FormatException($"unknown key {key}");

    private static int TouchPhase(byte phase) =>
        phase <= (byte)Engine.TouchPhase.Canceled ? phase : throw new FormatException($"unknown touch phase {phase}");

    /// <summary>
    /// Despite its name it accepts zero: a Step event may hold 0 to 1 second inclusive.
    /// </summary>
    private static float Positive(float step) => step >= 0 && step <= 1 ? step : throw new FormatException("bad frame time");

    /// <summary>
    /// Both ends of the angle are excluded: 0 and 180 degrees are refused. The sizes were bounded
    /// by the caller.
    /// </summary>
    private static ReplayEvent View(long frame, int width, int height, float fieldOfView) =>
        fieldOfView > 0 && fieldOfView < 180 ? ReplayEvent.View(frame, width, height, fieldOfView) : throw new FormatException("bad field of view");

    /// <summary>
    /// Collects the body in memory. Each method has a counterpart of the same name in BodyReader,
    /// and the two must agree byte for byte.
    /// </summary>
    private sealed class BodyWriter
    {
        private readonly MemoryStream _stream = new();

        public void Byte(byte b) => _stream.WriteByte(b);

        public void Int32(int v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            _stream.Write(b);
        }

        public void Float(float v) => Int32(BitConverter.SingleToInt32Bits(v));

        public void Double(double v)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(b, BitConverter.DoubleToInt64Bits(v));
            _stream.Write(b);
        }

        public void Vector2(System.Numerics.Vector2 v)
        {
            Float(v.X);
            Float(v.Y);
        }

        public void Vector3(System.Numerics.Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }

        public void Quaternion(System.Numerics.Quaternion q)
        {
            Float(q.X);
            Float(q.Y);
            Float(q.Z);
            Float(q.W);
        }

        /// <summary>
        /// Seven bits a byte, lowest first, with the top bit set while more follow. For 300 the
        /// first byte is 0x2C | 0x80 = 0xAC, then 300 &gt;&gt; 7 leaves 0x02. Values under 128 take
        /// one byte, the largest ulong ten.
        /// </summary>
        public void Unsigned(ulong v)
        {
            while (v >= 0x80)
            {
                _stream.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }

            _stream.WriteByte((byte)v);
        }

        /// <summary>
        /// Zigzag: 0, −1, 1, −2 become 0, 1, 2, 3, so small negative numbers stay short. v &gt;&gt;
        /// 63 is all ones for a negative number and flips the shifted bits.
        /// </summary>
        public void Signed(long v) => Unsigned((ulong)((v << 1) ^ (v >> 63)));

        public void Text(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            // Throws instead of cutting, unlike OptionalText, so a clicked button's name is stored
            // whole or not at all.
            if (bytes.Length > MaxText) throw new ArgumentException($"A replay text is at most {MaxText} bytes.");
            Unsigned((ulong)bytes.Length);
            _stream.Write(bytes);
        }

        /// <summary>
        /// The stored number is the length plus one, which leaves 0 for null and 1 for an empty
        /// text. A longer text is cut to 255 bytes, so the number stays within the 256 that the
        /// reader accepts.
        /// </summary>
        public void OptionalText(string? s)
        {
            if (s is null)
            {
                Unsigned(0);
                return;
            }

            var bytes = Encoding.UTF8.GetBytes(s);
            if (bytes.Length >= MaxText) bytes = bytes[..(MaxText - 1)];
            Unsigned((ulong)bytes.Length + 1);
            _stream.Write(bytes);
        }

        public byte[] ToArray() => _stream.ToArray();
    }

    /// <summary>
    /// Walks over the body without copying it. Every read goes through Byte or Take, which check
    /// that enough bytes are left and throw FormatException if not.
    /// </summary>
    private ref struct BodyReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        public byte Byte()
        {
            if (_at >= _bytes.Length) throw new FormatException("it ends inside a value");
            return _bytes[_at++];
        }

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        /// <summary>
        /// NaN and the infinities are refused here once, so the range checks of the callers deal
        /// only with ordinary numbers.
        /// </summary>
        public float Float()
        {
            float f = BitConverter.Int32BitsToSingle(Int32());
            return float.IsFinite(f) ? f : throw new FormatException("a number that is not finite");
        }

        public double Double()
        {
            double d = BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64LittleEndian(Take(8)));
            return double.IsFinite(d) ? d : throw new FormatException("a number that is not finite");
        }

        public System.Numerics.Vector2 Vector2() => new(Float(), Float());

        public System.Numerics.Vector3 Vector3() => new(Float(), Float(), Float());

        public System.Numerics.Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

        /// <summary>
        /// Undoes the writer's form: 0xAC 0x02 gives 0x2C + (2 &lt;&lt; 7) = 300. A value that ends
        /// inside the bytes is refused by Byte.
        /// </summary>
        public ulong Unsigned()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                // The tenth byte has room for a single bit of a 64-bit number. Anything above 1
                // would overflow or ask for an eleventh byte, so it ends in the exception below.
                if (shift == 63 && b > 1) break;
                v |= (ulong)(b & 0x7f) << shift;
                if ((b & 0x80) == 0) return v;
            }

            throw new FormatException("a number too long");
        }

        /// <summary>
        /// Compared as unsigned, so a value beyond the range of long is refused and not cast to a
        /// negative one. Callers rely on max to make their own casts to int exact.
        /// </summary>
        public long Count(long max)
        {
            ulong v = Unsigned();
            return v <= (ulong)max ? (long)v : throw new FormatException($"a count of {v}, more than {max}");
        }

        /// <summary>
        /// The lowest bit holds the sign: 3 gives 1 ^ −1 = −2, and 2 gives 1 ^ 0 = 1.
        /// </summary>
        public long Signed()
        {
            ulong v = Unsigned();
            return (long)(v >> 1) ^ -(long)(v & 1);
        }

        public string Text() => Encoding.UTF8.GetString(Take((int)Count(MaxText)));

        public string? OptionalText()
        {
            long n = Count(MaxText);
            // Takes off the one that the writer added, so 1 gives an empty text and not null.
            return n == 0 ? null : Encoding.UTF8.GetString(Take((int)n - 1));
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            // Compares with what is left and does not add n to the position, so the test itself
            // cannot overflow. The position moves only when the bytes are there.
            if (_bytes.Length - _at < n) throw new FormatException("it ends inside a value");
            var s = _bytes.Slice(_at, n);
            _at += n;
            return s;
        }
    }
}
