/*
 * Loads the whole file and walks its section headers; for a symbol table it finds the linked
 * string table and looks up each entry's name in the wanted set. Offsets and lengths come from the
 * file itself, so Slice and NameAt check them before use. Null means an unreadable file or a
 * broken table, while an empty dictionary means that no wanted name was found.
 */
using System.Buffers.Binary;
using System.Text;

namespace CityFare.Platform.Desktop.Input;

/// <summary>Reads the values of named symbols from the full symbol table (.symtab) of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;

    /// <summary>The values of those of <paramref name="names"/> the file defines, or null when it is no ELF file we can read.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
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
        var data = file.AsSpan();
        // "\x7fELF", 64-bit, little-endian.
        if (data.Length < 64 || data[0] != 0x7f || data[1] != 'E' || data[2] != 'L' || data[3] != 'F' || data[4] != 2 || data[5] != 1)
        {
            return null;
        }
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        var wanted = names.ToHashSet(StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            // The stride is the file's own entry size: with sectionsAt 1000 and sectionSize 64,
            // header 3 starts at 1192. A header outside the file is skipped.
            var header = Slice(data, sectionsAt + (long)s * sectionSize, 64);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }
            var table = Slice(data, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            // A symbol table's link field is the index of the section that holds its names.
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = Slice(data, sectionsAt + (long)link * sectionSize, 64);
            if (table.IsEmpty || stringsHeader.IsEmpty)
            {
                return null;
            }
            var strings = Slice(data, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            // A partial entry at the end is ignored: 50 bytes give entries at 0 and 24 only.
            for (var at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0)
                {
                    continue;
                }
                var name = NameAt(strings, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name is not null && wanted.Contains(name))
                {
                    // If a name occurs twice, the later entry wins.
                    found[name] = value;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Subtracting the offset avoids the overflow that offset + length could cause. Empty stands
    /// for both a range outside the data and a zero length.
    /// </summary>
    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long offset, long length) =>
        offset < 0 || length < 0 || offset > data.Length || length > data.Length - offset ? [] : data.Slice((int)offset, (int)length);

    /// <summary>
    /// Names end at a zero byte and may be entered midway: with "abc" stored at 1, offset 2 gives
    /// "bc". A missing terminator gives null.
    /// </summary>
    private static string? NameAt(ReadOnlySpan<byte> strings, uint offset)
    {
        if (offset >= strings.Length)
        {
            return null;
        }
        var rest = strings[(int)offset..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? null : Encoding.ASCII.GetString(rest[..end]);
    }
}
