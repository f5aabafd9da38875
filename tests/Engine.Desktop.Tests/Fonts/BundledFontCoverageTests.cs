using Engine.Desktop.Rendering;

namespace Engine.Desktop.Tests.Fonts;

public sealed class BundledFontCoverageTests
{
    // Beyond printable ASCII, what the app's texts, amounts and separators show.
    private const string AppCharacters = "₹≈•…×·€—–‘’“”\u00A0";

    public static TheoryData<string> Faces => [BundledFonts.RegularName, BundledFonts.BoldName];

    [Theory]
    [MemberData(nameof(Faces))]
    public void EachBundledFaceHasAGlyphForEveryCharacterTheAppShows(string face)
    {
        var font = face == BundledFonts.RegularName ? BundledFonts.LoadRegular() : BundledFonts.LoadBold();
        var map = CharacterMap.Of(font.Data);

        var wanted = Enumerable.Range(0x20, 0x7F - 0x20).Concat(AppCharacters.Select(c => (int)c));
        var missing = wanted.Where(c => !map.Covers(c)).Select(c => $"U+{c:X4}").ToList();

        Assert.True(missing.Count == 0, $"{face} lacks {string.Join(' ', missing)}");
    }

    [Fact]
    public void TheCharacterMapReaderSeesWhatAFaceLacks()
    {
        // Inter draws no multiplication X (U+2715); a reader that said yes to everything would pass the test above.
        var map = CharacterMap.Of(BundledFonts.LoadRegular().Data);

        Assert.True(map.Covers('₹'));
        Assert.False(map.Covers(0x2715));
        Assert.False(map.Covers(0x0E01));
    }
}
