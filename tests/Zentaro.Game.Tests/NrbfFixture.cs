using System.Text;

namespace Zentaro.Game.Tests;

/// <summary>High-score files assembled by hand, byte by byte, from the record layout (independent of the encoder).</summary>
internal static class NrbfFixture
{
    public const string GameLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly byte[] Header = [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

    /// <summary>The score 42 as the game writes it: library id 2 and <see cref="GameLibrary"/>.</summary>
    public static readonly byte[] Score42 =
    [
        .. Header,
        0x0C, 0x02, 0x00, 0x00, 0x00, 70, .. Encoding.ASCII.GetBytes(GameLibrary),
        0x05, 0x01, 0x00, 0x00, 0x00,
        13, .. "save+GameData"u8,
        0x01, 0x00, 0x00, 0x00,
        5, .. "score"u8,
        0x00, 0x09,
        0x02, 0x00, 0x00, 0x00,
        0x2A, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        0x0B,
    ];

    /// <summary>A one-member class record with the given parts (the value bytes follow the class record).</summary>
    public static byte[] Record(
        int libraryId, string library, string className, string member, byte[] memberTypeInfo, byte[] value)
    {
        var bytes = new List<byte>(Header) { 0x0C };
        bytes.AddRange(BitConverter.GetBytes(libraryId));
        AddString(bytes, library);
        bytes.Add(0x05);
        bytes.AddRange(BitConverter.GetBytes(1));
        AddString(bytes, className);
        bytes.AddRange(BitConverter.GetBytes(1));
        AddString(bytes, member);
        bytes.AddRange(memberTypeInfo);
        bytes.AddRange(BitConverter.GetBytes(libraryId));
        bytes.AddRange(value);
        bytes.Add(0x0B);
        return [.. bytes];
    }

    /// <summary>Member type info of a primitive Int64: binary type 0, primitive type 9.</summary>
    public static readonly byte[] Int64Member = [0x00, 0x09];

    private static void AddString(List<byte> bytes, string s)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(s);
        if (utf8.Length >= 128) throw new ArgumentException("fixture strings stay below 128 bytes");
        bytes.Add((byte)utf8.Length);
        bytes.AddRange(utf8);
    }
}
