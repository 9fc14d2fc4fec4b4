/*
 * Checks the binary save record that holds a single 64-bit score. Encode must reproduce the bytes
 * of the fixture, and Decode must return the score from it, from Encode's own output and from a
 * record with another library version. BadRecords supplies damaged or differently typed records,
 * for which Decode must throw InvalidDataException with a message.
 */
using System.Text;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests;

public class GameDataRecordTests
{
    /// <summary>
    /// Both directions are checked against fixed bytes, since a round trip alone would still pass
    /// if encoder and decoder shared the same mistake.
    /// </summary>
    [Fact]
    public void Encoder_writes_exactly_the_hand_made_record()
    {
        Assert.Equal(NrbfFixture.Score42, GameDataRecord.Encode(42));
        Assert.Equal(42, GameDataRecord.Decode(NrbfFixture.Score42));
    }

    /// <summary>
    /// Five billion does not fit in 32 bits, so a score cut to an int would show here. The length
    /// stays fixed because the value takes eight bytes whatever its size.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(5_000_000_000L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void Score_round_trips_whole_in_a_record_of_fixed_length(long score)
    {
        byte[] bytes = GameDataRecord.Encode(score);
        Assert.Equal(NrbfFixture.Score42.Length, bytes.Length);
        Assert.Equal(score, GameDataRecord.Decode(bytes));
    }

    [Fact]
    public void Record_written_by_another_build_is_read()
    {
        // Class, member and type match the usual record, so neither the 7, where BadRecords passes
        // 2, nor the version in the library text may matter to Decode.
        byte[] other = NrbfFixture.Record(
            7, "Zentaro2020, Version=1.4.0.0, Culture=neutral, PublicKeyToken=null", "save+GameData", "score",
            NrbfFixture.Int64Member, BitConverter.GetBytes(5_000_000_123L));
        Assert.Equal(5_000_000_123L, GameDataRecord.Decode(other));
    }

    /// <summary>
    /// Many cases change one thing in an otherwise good record, so that a single check has to catch
    /// it. Dropping the last byte removes the end record; dropping five also removes four of the
    /// value's eight bytes. The garbage comes from a formula, so a failure repeats.
    /// </summary>
    public static TheoryData<string, byte[]> BadRecords()
    {
        byte[] good = NrbfFixture.Score42;
        string lib = NrbfFixture.GameLibrary;
        byte[] value = BitConverter.GetBytes(42L);
        return new()
        {
            { "empty", [] },
            { "text", Encoding.ASCII.GetBytes("42\n") },
            { "garbage", [.. Enumerable.Range(0, 200).Select(i => (byte)(i * 37 + 11))] },
            { "no end record", good[..^1] },
            { "cut in the value", good[..^5] },
            { "cut in the library name", good[..30] },
            { "header only", NrbfFixture.Header },
            { "trailing byte", [.. good, 0x00] },
            { "second record", [.. good, .. good] },
            // A bare string as the root: header, BinaryObjectString (6) with id 1, end.
            { "string root", [.. NrbfFixture.Header, 0x06, 0x01, 0x00, 0x00, 0x00, 0x02, (byte)'4', (byte)'2', 0x0B] },
            { "other class", NrbfFixture.Record(2, lib, "save+Other", "score", NrbfFixture.Int64Member, value) },
            { "other member", NrbfFixture.Record(2, lib, "save+GameData", "points", NrbfFixture.Int64Member, value) },
            { "Int32 member", NrbfFixture.Record(2, lib, "save+GameData", "score", [0x00, 0x08], BitConverter.GetBytes(42)) },
            { "Double member", NrbfFixture.Record(2, lib, "save+GameData", "score", [0x00, 0x06], BitConverter.GetBytes(42.0)) },
            // The member typed as a string, its value a BinaryObjectString record.
            { "string member", NrbfFixture.Record(2, lib, "save+GameData", "score", [0x01], [0x06, 0x03, 0x00, 0x00, 0x00, 0x02, (byte)'4', (byte)'2']) },
            // The member typed as object, its value a boxed Int64 (MemberPrimitiveTyped, 8).
            { "boxed Int64 member", NrbfFixture.Record(2, lib, "save+GameData", "score", [0x02], [0x08, 0x09, .. value]) },
        };
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Anything_but_the_one_record_is_refused_with_a_reason(string kind, byte[] bytes)
    {
        // Another exception type, such as one from reading past the end of the array, would fail
        // here; the kind only labels the failing case.
        var e = Assert.Throws<InvalidDataException>(() => GameDataRecord.Decode(bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), kind);
    }

    [Fact]
    public void Reasons_name_the_fault()
    {
        // The added byte is itself a valid end record, yet anything after the first end must be
        // refused as excess. Cutting that end off must be reported as truncation instead.
        Assert.Contains("too long", Assert.Throws<InvalidDataException>(
            () => GameDataRecord.Decode([.. NrbfFixture.Score42, 0x0B])).Message, StringComparison.Ordinal);
        Assert.Contains("truncated", Assert.Throws<InvalidDataException>(
            () => GameDataRecord.Decode(NrbfFixture.Score42[..^1])).Message, StringComparison.Ordinal);
    }
}
