using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Engine.Desktop.Platform;

/// <summary>
/// Finds a function in a shared library this process has loaded, by its name in the library's ELF symbol table,
/// whether the library exports it or not. Linux only; elsewhere, and for a library without that table, it finds
/// nothing.
/// </summary>
internal static class LoadedLibrarySymbols
{
    private const int SectionTypeSymbolTable = 2;

    /// <summary>The addresses of <paramref name="symbols"/> in the loaded library whose file is named <paramref name="fileName"/>, or null.</summary>
    public static nint[]? Find(string fileName, params string[] symbols)
    {
        if (!OperatingSystem.IsLinux() || MappedLibrary(fileName) is not var (path, start))
        {
            return null;
        }

        byte[] image;
        try
        {
            image = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }

        var values = SymbolValues(image, symbols);
        if (values is null)
        {
            return null;
        }

        return values.Select(value => value == 0 ? 0 : (nint)(start + value)).ToArray();
    }

    // The path and start address of the library's first mapping (the one at file offset 0), from /proc/self/maps.
    private static (string Path, long Start)? MappedLibrary(string fileName)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines("/proc/self/maps");
        }
        catch (IOException)
        {
            return null;
        }

        foreach (var line in lines)
        {
            // start-end perms offset dev inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 6 && Path.GetFileName(fields[5]) == fileName && fields[2].All(c => c == '0'))
            {
                var start = long.Parse(fields[0][..fields[0].IndexOf('-')], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                return (fields[5], start);
            }
        }

        return null;
    }

    // The value (offset from the load address) of each symbol, 0 for one not found; null when the file is not a
    // 64-bit little-endian ELF image with a symbol table.
    private static long[]? SymbolValues(ReadOnlySpan<byte> image, string[] symbols)
    {
        if (image.Length < 64 || image[0] != 0x7F || image[1] != 'E' || image[2] != 'L' || image[3] != 'F' || image[4] != 2 || image[5] != 1)
        {
            return null;
        }

        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(image[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(image[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(image[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = image[(int)(sectionsAt + (i * sectionSize))..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SectionTypeSymbolTable)
            {
                continue;
            }

            var tableAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
            var tableSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
            var namesSection = image[(int)(sectionsAt + (BinaryPrimitives.ReadUInt32LittleEndian(section[40..]) * sectionSize))..];
            var names = image.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(namesSection[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(namesSection[32..]));
            return Lookup(image.Slice(tableAt, tableSize), names, symbols);
        }

        return null;
    }

    private static long[] Lookup(ReadOnlySpan<byte> table, ReadOnlySpan<byte> names, string[] symbols)
    {
        const int EntrySize = 24;
        var wanted = symbols.Select(Encoding.ASCII.GetBytes).ToArray();
        var values = new long[symbols.Length];
        for (var at = 0; at + EntrySize <= table.Length; at += EntrySize)
        {
            var entry = table[at..];
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
            var value = (long)BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
            if (nameAt <= 0 || nameAt >= names.Length || value == 0)
            {
                continue;
            }

            var rest = names[nameAt..];
            var name = rest[..Math.Max(0, rest.IndexOf((byte)0))];
            for (var i = 0; i < wanted.Length; i++)
            {
                if (values[i] == 0 && name.SequenceEqual(wanted[i]))
                {
                    values[i] = value;
                }
            }
        }

        return values;
    }
}
