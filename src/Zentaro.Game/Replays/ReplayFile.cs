using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

using Zentaro.Engine;

namespace Zentaro.Game.Replays;

/// <summary>
/// The replay file: a fixed header (magic "ZRPL", format version, body length, SHA-256 of the body), then the body:
/// the recording's identity and outcome, then the events, each as the frames since the previous event, a kind byte
/// and its values. Integers are little-endian or variable-length (7 bits a byte); floats are stored as their exact
/// bits, since a replay must hand the scene exactly what it had.
/// </summary>
public static class ReplayFile
{
    /// <summary>The format version this build writes and reads.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>The largest file accepted: a long game at 60 frames a second takes a few tens of kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    private const int MaxEvents = 500_000;
    private const int MaxText = 256;
    private const int HeaderBytes = 4 + 2 + 4 + 32;
    private static ReadOnlySpan<byte> Magic => "ZRPL"u8;

    /// <summary>The file's bytes.</summary>
    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var body = new BodyWriter();
        body.Text(replay.Build);
        body.Int32(replay.Seed);
        body.Byte((byte)replay.Mode);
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
        body.Byte((byte)((replay.Environment.BannerShown ? 1 : 0) | (replay.Environment.VideoLoaded ? 2 : 0)));
        body.Unsigned((ulong)replay.Environment.InterstitialsShown);
        body.Unsigned((ulong)replay.Events.Count);
        long previous = 0;
        foreach (var e in replay.Events)
        {
            if (e.Frame < previous) throw new ArgumentException("Replay events must be in frame order.", nameof(replay));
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
                case ReplayEventKind.View:
                    body.Unsigned((ulong)e.Code);
                    body.Unsigned((ulong)e.Y);
                    body.Float(e.X);
                    break;
                case ReplayEventKind.Pause or ReplayEventKind.Resume:
                    break;
                default:
                    throw new ArgumentException($"Unknown replay event kind {e.Kind}.", nameof(replay));
            }
        }

        var bodyBytes = body.ToArray();
        var file = new byte[HeaderBytes + bodyBytes.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), (uint)bodyBytes.Length);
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
        if (file.Length > MaxBytes) throw Refuse(ReplayFileError.TooLarge, $"it is {file.Length} bytes, more than a replay can be ({MaxBytes})");
        if (!file[..Math.Min(4, file.Length)].SequenceEqual(Magic[..Math.Min(4, file.Length)]) || file.Length == 0)
        {
            throw Refuse(ReplayFileError.NotAReplay, "it is not a replay file");
        }

        if (file.Length < 6) throw Refuse(ReplayFileError.Truncated, "it is truncated (the header is cut short)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != FormatVersion)
        {
            throw Refuse(ReplayFileError.OtherFormatVersion, $"it is in replay format version {version}; this build reads version {FormatVersion}");
        }

        if (file.Length < HeaderBytes) throw Refuse(ReplayFileError.Truncated, "it is truncated (the header is cut short)");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file[6..]);
        var body = file[HeaderBytes..];
        if (body.Length < length) throw Refuse(ReplayFileError.Truncated, $"it is truncated ({body.Length} of {length} bytes after the header)");
        if (body.Length > length) throw Refuse(ReplayFileError.Corrupted, "it is corrupted (bytes after its end)");
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(file.Slice(10, 32))) throw Refuse(ReplayFileError.Corrupted, "it is corrupted (the checksum does not match)");

        Replay replay;
        try
        {
            replay = ReadBody(body);
        }
        catch (FormatException e)
        {
            throw Refuse(ReplayFileError.Corrupted, $"it is corrupted ({e.Message})");
        }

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
            bytes = SmallFile.ReadAllBytes(path, MaxBytes);
        }
        catch (FileTooLongException e)
        {
            throw new ReplayFileException(ReplayFileError.TooLarge, $"Cannot play the replay '{path}': it is {e.Length} bytes, more than a replay can be ({MaxBytes}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ReplayFileException(ReplayFileError.NotAReplay, $"Cannot play the replay '{path}': {e.Message}");
        }

        try
        {
            return Read(bytes, expectedBuild);
        }
        catch (ReplayFileException e)
        {
            throw new ReplayFileException(e.Error, e.Message.Replace("Cannot play the replay:", $"Cannot play the replay '{path}':", StringComparison.Ordinal));
        }
    }

    private static ReplayFileException Refuse(ReplayFileError error, string why) => new(error, "Cannot play the replay: " + why + ".");

    private static Replay ReadBody(ReadOnlySpan<byte> body)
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
            if (!DateOnly.TryParseExact(date.ToString("D8", System.Globalization.CultureInfo.InvariantCulture), "yyyyMMdd", out var d)) throw new FormatException($"bad date {date}");
            dailyDate = d;
        }

        byte flags = r.Byte();
        if (flags > 1) throw new FormatException($"unknown flags {flags}");
        float step = r.Float();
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
        int count = (int)r.Count(MaxEvents);
        var events = new ReplayEvent[count];
        long frame = 0;
        for (int i = 0; i < count; i++)
        {
            frame += r.Count(frames);
            if (frame > frames) throw new FormatException("an event after the last frame");
            var kind = (ReplayEventKind)r.Byte();
            events[i] = kind switch
            {
                ReplayEventKind.Touch => new ReplayEvent(frame, kind, TouchPhase(r.Byte()), r.Float(), r.Float()),
                ReplayEventKind.Pointer => new ReplayEvent(frame, kind, 0, r.Float(), r.Float()),
                ReplayEventKind.KeyDown or ReplayEventKind.KeyUp => new ReplayEvent(frame, kind, Key(r.Count(ushort.MaxValue))),
                ReplayEventKind.Click or ReplayEventKind.Text => new ReplayEvent(frame, kind, Text: r.Text()),
                ReplayEventKind.Pause or ReplayEventKind.Resume => new ReplayEvent(frame, kind),
                ReplayEventKind.Step => new ReplayEvent(frame, kind, X: Positive(r.Float())),
                ReplayEventKind.View => View(frame, (int)r.Count(100_000), (int)r.Count(100_000), r.Float()),
                _ => throw new FormatException($"unknown event kind {(byte)kind}"),
            };
        }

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
            Events = events,
        };
    }

    private static int Key(long key) => key < Engine.KeyNames.Count ? (int)key : throw new FormatException($"unknown key {key}");

    private static int TouchPhase(byte phase) =>
        phase <= (byte)Engine.TouchPhase.Canceled ? phase : throw new FormatException($"unknown touch phase {phase}");

    private static float Positive(float step) => step >= 0 && step <= 1 ? step : throw new FormatException("bad frame time");

    private static ReplayEvent View(long frame, int width, int height, float fieldOfView) =>
        fieldOfView > 0 && fieldOfView < 180 ? ReplayEvent.View(frame, width, height, fieldOfView) : throw new FormatException("bad field of view");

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

        public void Unsigned(ulong v)
        {
            while (v >= 0x80)
            {
                _stream.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }

            _stream.WriteByte((byte)v);
        }

        public void Signed(long v) => Unsigned((ulong)((v << 1) ^ (v >> 63)));

        public void Text(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            if (bytes.Length > MaxText) throw new ArgumentException($"A replay text is at most {MaxText} bytes.");
            Unsigned((ulong)bytes.Length);
            _stream.Write(bytes);
        }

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

        public float Float()
        {
            float f = BitConverter.Int32BitsToSingle(Int32());
            return float.IsFinite(f) ? f : throw new FormatException("a number that is not finite");
        }

        public ulong Unsigned()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                if (shift == 63 && b > 1) break;
                v |= (ulong)(b & 0x7f) << shift;
                if ((b & 0x80) == 0) return v;
            }

            throw new FormatException("a number too long");
        }

        public long Count(long max)
        {
            ulong v = Unsigned();
            return v <= (ulong)max ? (long)v : throw new FormatException($"a count of {v}, more than {max}");
        }

        public long Signed()
        {
            ulong v = Unsigned();
            return (long)(v >> 1) ^ -(long)(v & 1);
        }

        public string Text() => Encoding.UTF8.GetString(Take((int)Count(MaxText)));

        public string? OptionalText()
        {
            long n = Count(MaxText);
            return n == 0 ? null : Encoding.UTF8.GetString(Take((int)n - 1));
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            if (_bytes.Length - _at < n) throw new FormatException("it ends inside a value");
            var s = _bytes.Slice(_at, n);
            _at += n;
            return s;
        }
    }
}
