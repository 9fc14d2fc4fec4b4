using System.Buffers.Binary;
using System.Text;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Reads the addresses that a 64-bit little-endian ELF shared library's full symbol table gives to named
/// functions, its local ones included (the ones its dynamic table does not export). Null for a file that is not
/// such a library or has no full table (a stripped build).
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    /// <summary>The offset in the library of each name found (names missing from the table are left out).</summary>
    public static Dictionary<string, ulong>? Read(string path, IReadOnlyCollection<string> names)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return Read(file, names);
    }

    /// <inheritdoc cref="Read(string, IReadOnlyCollection{string})"/>
    public static Dictionary<string, ulong>? Read(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || sectionsAt + ((ulong)sectionSize * (ulong)sectionCount) > (ulong)file.Length) return null;

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = file.Slice((int)sectionsAt + (i * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount || at + size > (ulong)file.Length) return null;
            var strings = file.Slice((int)sectionsAt + (link * sectionSize), sectionSize);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)file.Length) return null;
            var nameTable = file.Slice((int)stringsAt, (int)stringsSize);
            var symbols = file.Slice((int)at, (int)size);
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var symbol = symbols.Slice(s, SymbolSize);
                if ((symbol[4] & 0xf) != FunctionType) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= nameTable.Length) continue;
                int end = nameTable[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(nameTable.Slice(nameAt, end));
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value != 0 && wanted.Contains(name)) found[name] = value;
            }
        }

        return found;
    }
}
