using System.Formats.Nrbf;
using System.Text;

namespace Zentaro.Game.State;

/// <summary>
/// The byte form of the high-score file: one <c>save+GameData</c> record with its 64-bit <c>score</c>, in the .NET
/// binary format (MS-NRBF). <see cref="Encode"/> writes the exact bytes; <see cref="Decode"/> reads them back with a
/// strict reader that accepts this one record and nothing else (it never instantiates a type).
/// </summary>
/// <remarks>
/// The game writes library id <see cref="LibraryId"/> (2) and the library name <see cref="LibraryName"/>
/// ("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"), the conventional name of the
/// module that holds a game's own types, so our files match those of other builds. On reading, any library id and
/// name are accepted: files written by another build load as well.
/// </remarks>
public static class GameDataRecord
{
    /// <summary>The class name of the record.</summary>
    public const string ClassName = "save+GameData";

    /// <summary>The one member of the record.</summary>
    public const string MemberName = "score";

    /// <summary>The library id written in the library record and the class record.</summary>
    public const int LibraryId = 2;

    /// <summary>The library name written in the library record.</summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const int HeaderLength = 17;
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte BinaryTypePrimitive = 0;
    private const byte PrimitiveTypeInt64 = 9;

    /// <summary>The bytes of one record holding <paramref name="score"/>; always the same length.</summary>
    public static byte[] Encode(long score) => EncodeWith(score, LibraryId, LibraryName);

    private static byte[] EncodeWith(long score, int libraryId, string libraryName)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(1); // root id
            w.Write(-1); // header id
            w.Write(1); // major version
            w.Write(0); // minor version

            w.Write(BinaryLibrary);
            w.Write(libraryId);
            w.Write(libraryName); // 7-bit length prefix, then UTF-8

            w.Write(ClassWithMembersAndTypes);
            w.Write(1); // object id
            w.Write(ClassName);
            w.Write(1); // member count
            w.Write(MemberName);
            w.Write(BinaryTypePrimitive);
            w.Write(PrimitiveTypeInt64);
            w.Write(libraryId);

            w.Write(score); // little-endian two's complement

            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads the score from the bytes of one record. Throws <see cref="InvalidDataException"/> with a short reason
    /// for anything else: truncated input, bytes after the end record, another record kind, another class or member,
    /// or bytes that are not this format at all.
    /// </summary>
    public static long Decode(ReadOnlySpan<byte> bytes)
    {
        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        if (!NrbfDecoder.StartsWithPayloadHeader(stream))
            throw new InvalidDataException("not a binary-format record (no serialisation header)");

        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("truncated (ends before the end record)");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("does not decode: " + e.Message, e);
        }

        if (stream.Position != stream.Length)
            throw new InvalidDataException($"too long ({stream.Length - stream.Position} bytes after the end record)");

        if (root is not ClassRecord record || root.RecordType != SerializationRecordType.ClassWithMembersAndTypes)
            throw new InvalidDataException($"the root is a {root.RecordType} record, not a {ClassName} class record");
        if (record.TypeName.FullName != ClassName)
            throw new InvalidDataException($"the record is a {record.TypeName.FullName}, not a {ClassName}");
        if (record.MemberNames.Count() != 1 || !record.HasMember(MemberName))
            throw new InvalidDataException($"a {ClassName} must have exactly the one member {MemberName}");
        // A primitive Int64 member comes back as a boxed long; any other member type (a string, a nested record,
        // a boxed primitive of another width) does not.
        if (record.GetRawValue(MemberName) is not long score)
            throw new InvalidDataException($"the member {MemberName} is not a 64-bit integer");

        // The decoder also accepts equivalent layouts (the member typed as object holding a boxed Int64, extra
        // library records). Only the exact layout is this file, so the bytes must be what we would write with the
        // file's own library id and name.
        if (!bytes.SequenceEqual(EncodeWith(score, ReadLibrary(stream, out string library), library)))
            throw new InvalidDataException($"the {ClassName} record is not laid out as one primitive Int64 member");
        return score;
    }

    // The library record follows the 17-byte header; the decoder has already checked that it is well formed.
    private static int ReadLibrary(MemoryStream stream, out string name)
    {
        stream.Position = HeaderLength;
        using var r = new BinaryReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true), leaveOpen: true);
        if (r.ReadByte() != BinaryLibrary)
            throw new InvalidDataException("the header is not followed by the library record");
        int id = r.ReadInt32();
        name = r.ReadString();
        return id;
    }
}
