/*
 * Tests the replay file format by writing one rich sample, reading it back, and then damaging the
 * bytes in chosen and exhaustive ways. The helpers at the end know the layout: a 42-byte header
 * with magic, version, packed length and SHA-256, then a deflated body. Flip and WithVersion
 * damage a finished file as it stands, while Payload, WithBodyByte and Seal unpack, edit and
 * repack one with a right checksum, so that the refusal has to come from reading the body. A
 * change of layout has to be carried into these helpers and the offsets in the fault table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Zentaro.Game.Replays;
using Zentaro.Tests;

namespace Zentaro.Game.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The values are picked to strain the encoding: a negative seed, a score beyond 32 bits, text
    /// outside ASCII and an uneven frame step. Frames, Game and Score also fix the byte positions
    /// that LastByteOfScore counts on, so change them together with it.
    /// </summary>
    private static readonly Replay Sample = new()
    {
        Build = BuildIdentity.Current,
        Seed = -123456,
        Mode = GameMode.Daily,
        DailyDate = new DateOnly(2026, 12, 24),
        OnlineScene = true,
        Frames = 3700,
        Game = 2,
        Score = 5_000_000_000,
        Environment = new ReplayEnvironment(17, "Zoë", "DE", 42, BannerShown: true, InterstitialsShown: 3),
        Events =
        [
            ReplayEvent.View(1, 540, 960, 55f),
            ReplayEvent.Touch(11, new Engine.Touch(Engine.TouchPhase.Began, new(270.25f, 480.125f))),
            ReplayEvent.Pointer(11, new(270.25f, 480.125f)),
            ReplayEvent.Touch(12, new Engine.Touch(Engine.TouchPhase.Ended, new(270.25f, 540.125f))),
            ReplayEvent.Pause(300),
            ReplayEvent.KeyDown(300, Engine.Key.Escape),
            ReplayEvent.KeyUp(301, Engine.Key.Escape),
            ReplayEvent.Typed(302, "Zoë 🎲"),
            ReplayEvent.Resume(420),
            ReplayEvent.Step(421, 0.0171234f),
            ReplayEvent.Click(3000, "TryAgainBtn"),
        ],
    };

    [Fact]
    public void A_replay_reads_back_exactly_as_written()
    {
        var back = ReplayFile.Read(ReplayFile.Write(Sample), BuildIdentity.Current);
        // Record equality compares a list by identity and not by content, so the events are
        // emptied on both sides here and compared item by item in the next assertion.
        Assert.Equal(Sample with { Events = [] }, back with { Events = [] });
        Assert.Equal(Sample.Events, back.Events);
    }

    [Fact]
    public void The_build_names_the_code_runtime_and_machine_kind()
    {
        Assert.Matches(@"^game [0-9a-f]{16}; \.NET \S+.*; (linux|win|osx|other)-\w+$", BuildIdentity.Current);
        Assert.Equal(BuildIdentity.Current, BuildIdentity.Current);
    }

    /// <summary>
    /// The names are keys into the switch of the test below; a new row needs an arm there, or the
    /// test throws ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, ReplayFileError> BadFiles() => new()
    {
        { "empty", ReplayFileError.NotAReplay },
        { "another kind of file", ReplayFileError.NotAReplay },
        { "cut inside the header", ReplayFileError.Truncated },
        { "cut after the header", ReplayFileError.Truncated },
        { "cut one byte short", ReplayFileError.Truncated },
        { "a byte of an event changed", ReplayFileError.Corrupted },
        { "a byte of the checksum changed", ReplayFileError.Corrupted },
        { "bytes after the end", ReplayFileError.Corrupted },
        { "the score edited and the checksum made again", ReplayFileError.Corrupted },
        { "format version 3", ReplayFileError.OtherFormatVersion },
        { "another build", ReplayFileError.OtherBuild },
        { "one byte over the limit", ReplayFileError.TooLarge },
        { "a small file that unpacks past the limit", ReplayFileError.TooLarge },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_line_that_says_why(string fault, ReplayFileError expected)
    {
        byte[] good = ReplayFile.Write(Sample);
        // Offsets follow the header: 5 ends inside the version field, 42 leaves a whole header
        // without a body, and 20 lies in the checksum at 10 to 41. The array one byte over the
        // limit is all zeros and has no magic, so TooLarge is expected only if size is judged
        // before content. The small file has a right checksum and passes the limit only once
        // unpacked.
        byte[] bad = fault switch
        {
            "empty" => [],
            "another kind of file" => "PK\u0003\u0004 not a replay"u8.ToArray(),
            "cut inside the header" => good[..5],
            "cut after the header" => good[..42],
            "cut one byte short" => good[..^1],
            "a byte of an event changed" => Flip(good, good.Length - 3),
            "a byte of the checksum changed" => Flip(good, 20),
            "bytes after the end" => [.. good, 0],
            "the score edited and the checksum made again" => Seal(WithBodyByte(Payload(good), LastByteOfScore(), 0xff)),
            "format version 3" => WithVersion(good, 3),
            "another build" => ReplayFile.Write(Sample with { Build = "game 0123456789abcdef; .NET 9.0.0; linux-arm64" }),
            "one byte over the limit" => new byte[ReplayFile.MaxBytes + 1],
            "a small file that unpacks past the limit" => Seal(new byte[ReplayFile.MaxBytes + 1]),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(bad, BuildIdentity.Current));
        Assert.Equal(expected, e.Error);
        // The message is meant to be shown to a player as it is, so its opening words and its
        // single line are part of the contract.
        Assert.StartsWith("Cannot play the replay: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Every_cut_and_every_changed_byte_is_refused_and_none_crashes()
    {
        byte[] good = ReplayFile.Write(Sample);
        // At n = 0 the cut gives an empty file and the flip breaks the magic; the last n cuts or
        // changes the final byte. Assert.Throws wants this exact exception type, so an
        // IndexOutOfRangeException or an InvalidDataException leaking from the reader fails the
        // test.
        for (int n = 0; n < good.Length; n++)
        {
            Assert.Throws<ReplayFileException>(() => ReplayFile.Read(good[..n]));
            Assert.Throws<ReplayFileException>(() => ReplayFile.Read(Flip(good, n)));
        }
    }

    [Fact]
    public void A_sealed_body_of_nonsense_is_refused_as_corrupted_without_huge_allocations()
    {
        // The fixed seed makes a failing body come up again on the next run. Lengths run from 0 to
        // 199, so the empty body is covered too.
        var random = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            byte[] body = new byte[random.Next(0, 200)];
            random.NextBytes(body);
            // A plausible start: a short build name, so the reader goes on into the numbers.
            if (body.Length > 1) body[0] = 1;
            // Seal gives the nonsense a right length and checksum; without that the checksum would
            // refuse it and the field reader would never be reached.
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(Seal(body)));
            Assert.Equal(ReplayFileError.Corrupted, e.Error);
        }
    }

    [Fact]
    public void A_file_on_the_disk_is_named_in_the_message()
    {
        using var folder = new TempDirectory();
        string path = folder.File("game.zrpl");
        // Thirty bytes are fewer than the 42 of the header, hence the wording about the header in
        // the expected message.
        File.WriteAllBytes(path, ReplayFile.Write(Sample)[..30]);
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
        Assert.Equal($"Cannot play the replay '{path}': it is truncated (the header is cut short).", e.Message);
        // A missing file must also arrive as a ReplayFileException, not as the
        // FileNotFoundException of the platform.
        var missing = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(folder.File("none.zrpl")));
        Assert.Contains("none.zrpl", missing.Message);
    }

    /// <summary>
    /// XOR with a value other than zero changes the byte whatever it held, so no flip can leave the
    /// file intact. The clone keeps the good file usable for the next case.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }

    /// <summary>
    /// The version is the two bytes after the four of the magic. The checksum covers the body only,
    /// so it stays right and the version is the one thing wrong.
    /// </summary>
    private static byte[] WithVersion(byte[] bytes, ushort version)
    {
        var copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(4), version);
        return copy;
    }

    private static byte[] WithBodyByte(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    // The score is the variable-length number after build, seed, mode, date, flags, step, frames and game.
    private static int LastByteOfScore()
    {
        // The leading 1 is the length byte of the build name, which holds for names under 128
        // bytes. Frames = 3700 takes two bytes at seven bits each, and Game = 2 takes one.
        int at = 1 + BuildIdentity.Current.Length + 4 + 1 + 4 + 1 + 4 + 2 + 1;
        // 5,000,000,000 needs 33 bits, so five bytes of seven bits, the last at offset 4. Writing
        // 0xff there sets the continuation bit, and the number runs on into the bytes behind it.
        return at + 4;
    }

    // The body as the reader unpacks it.
    private static byte[] Payload(byte[] file)
    {
        using var packed = new DeflateStream(new MemoryStream(file[42..]), CompressionMode.Decompress);
        using var payload = new MemoryStream();
        packed.CopyTo(payload);
        return payload.ToArray();
    }

    // A file of the format version this build writes around a body of our own, packed and with a right checksum.
    private static byte[] Seal(byte[] payload)
    {
        using var packed = new MemoryStream();
        // The inner using closes the deflate stream before ToArray, since its last block is
        // written only on closing; leaveOpen keeps the memory stream open for that call.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(payload);
        byte[] body = packed.ToArray();
        var file = new byte[42 + body.Length];
        "ZRPL"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), ReplayFile.FormatVersion);
        // Both the length and the checksum are taken over the packed bytes, not over the payload
        // that was passed in.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), (uint)body.Length);
        SHA256.HashData(body, file.AsSpan(10, 32));
        body.CopyTo(file, 42);
        return file;
    }
}
