/*
 * Checks that a font is accepted when its header and table directory are intact, and refused when
 * one part of them is broken. Each broken case starts from a good bundled face and damages one
 * thing, so a refusal can be traced to it.
 */
using System.Buffers.Binary;
using Engine.Desktop.Rendering;

namespace Engine.Desktop.Tests.Fonts;

public sealed class FontFileCheckTests
{
    [Fact]
    public void BothBundledFacesAreWholeFonts()
    {
        Assert.True(FontFileCheck.IsWholeFont(BundledFonts.LoadRegular().Data));
        Assert.True(FontFileCheck.IsWholeFont(BundledFonts.LoadBold().Data));
    }

    [Theory]
    [InlineData("signature")]
    [InlineData("no tables")]
    [InlineData("directory past the end")]
    [InlineData("table past the end")]
    [InlineData("no character map")]
    public void AFontWithABrokenDirectoryIsRefused(string fault)
    {
        // The copy keeps the edits below out of the array that LoadRegular handed back.
        var data = BundledFonts.LoadRegular().Data.ToArray();
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        switch (fault)
        {
            case "signature":
                "wOFF"u8.CopyTo(data);
                break;
            case "no tables":
                BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), 0);
                break;
            case "directory past the end":
                // 65,535 records of 16 bytes would need over a million bytes of directory.
                BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), ushort.MaxValue);
                break;
            case "table past the end":
                // This field is the last record's length; a length equal to the whole file, added
                // to a table offset above zero, ends past the data.
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12 + ((tables - 1) * 16) + 12), (uint)data.Length);
                break;
            case "no character map":
                for (var i = 0; i < tables; i++)
                {
                    var tag = data.AsSpan(12 + (i * 16), 4);
                    if (tag.SequenceEqual("cmap"u8))
                    {
                        "cmaq"u8.CopyTo(tag);
                    }
                }

                break;
        }

        Assert.False(FontFileCheck.IsWholeFont(data));
    }
}
