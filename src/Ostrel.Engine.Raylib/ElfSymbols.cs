/*
 * Finds where functions sit inside a library file even when the library does not export them;
 * MouseButtonEdges uses it to reach the window library's callback setters. Read loads the file,
 * checks its header and walks the section headers to the first full symbol table. That table's
 * link names the section holding its strings, and Find matches the two against the wanted names.
 * No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Ostrel.Engine.Raylib;

/// <summary>Reads the values of named symbols from the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    /// <summary>
    /// An entry holds its name's offset at byte 0 and its value at byte 8.
    /// </summary>
    private const int SymbolSize = 24;

    /// <summary>One value for each name, in order (0 where absent); null when the file has no symbol table.</summary>
    public static ulong[]? Read(string path, params string[] names)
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

        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return null;
        }

        // The length check above covers the whole 64-byte ELF header, so these fixed offsets stay
        // inside the file.
        var span = file.AsSpan();
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // Entries are stepped by the file's own size, which must be at least 64 for the field
        // reads below to fit.
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + ((long)sectionSize * sectionCount) > file.Length)
        {
            return null;
        }

        for (var i = 0; i < sectionCount; i++)
        {
            var header = span.Slice((int)(sectionsAt + (i * sectionSize)), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount || at < 0 || at + size > file.Length)
            {
                return null;
            }

            var strings = span.Slice((int)(sectionsAt + (link * sectionSize)), sectionSize);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt < 0 || stringsAt + stringsSize > file.Length)
            {
                return null;
            }

            return Find(span.Slice((int)at, (int)size), span.Slice((int)stringsAt, (int)stringsSize), names);
        }

        return null;
    }

    /// <summary>
    /// Values are addresses as linked, not as loaded, so a caller needs one symbol whose loaded
    /// address it knows: with an anchor at 0x1000 and a setter at 0x1800, the setter lies 0x800
    /// past the loaded anchor.
    /// </summary>
    private static ulong[] Find(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, string[] names)
    {
        var wanted = new byte[names.Length][];
        for (var i = 0; i < names.Length; i++)
        {
            wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        }

        var values = new ulong[names.Length];
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.Slice(at, SymbolSize);
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            // Offset 0 marks a symbol without a name.
            if (nameAt <= 0 || nameAt >= strings.Length)
            {
                continue;
            }

            var rest = strings[nameAt..];
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            for (var i = 0; i < wanted.Length; i++)
            {
                // The first non-zero value wins; an undefined entry, whose value is 0, leaves the
                // slot open for a later definition.
                if (values[i] == 0 && name.SequenceEqual(wanted[i]))
                {
                    values[i] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }

        return values;
    }
}
