using System.Buffers.Binary;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Whether bytes are a whole TrueType or OpenType font before raylib sees them: its rasteriser trusts the file's
/// table directory and reads wherever it points, so a file that is no font, or is cut short, would crash the app.
/// The check reads only the directory: the signature, every table inside the file, and the tables text needs.
/// </summary>
internal static class FontFileCheck
{
    private const int HeaderSize = 12;
    private const int TableRecordSize = 16;

    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    public static bool IsWholeFont(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize)
        {
            return false;
        }

        var signature = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (signature is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
        {
            return false;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || HeaderSize + ((long)tables * TableRecordSize) > data.Length)
        {
            return false;
        }

        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(HeaderSize + (i * TableRecordSize), TableRecordSize);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                return false;
            }

            found.Add(System.Text.Encoding.ASCII.GetString(record[..4]));
        }

        var outlines = (found.Contains("glyf") && found.Contains("loca")) || found.Contains("CFF ");
        return outlines && Required.All(found.Contains);
    }
}
