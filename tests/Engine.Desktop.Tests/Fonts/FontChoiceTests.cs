/*
 * Checks which faces are chosen for regular and bold text when the override variables are unset,
 * blank, usable or unusable. Resolve hands FontChoice a lookup into _variables, so a test sets its
 * overrides there instead of in the process environment. Override files are written to a temporary
 * folder, and warnings are caught by a sink on the shared log. xUnit makes a new instance for each
 * test case, so folder, variables and sink start fresh, and Dispose takes the folder and sink away
 * again.
 */
using System.Text;
using Engine.Desktop.Rendering;
using Engine.Services;

namespace Engine.Desktop.Tests.Fonts;

public sealed class FontChoiceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("usdtseller-fonts-").FullName;
    private readonly MemoryLogSink _log = new();
    private readonly Dictionary<string, string?> _variables = [];

    /// <summary>
    /// The log is static and outlives this instance, so the sink added here must be removed in
    /// Dispose or it would go on collecting messages from later tests.
    /// </summary>
    public FontChoiceTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void WithNothingSetTextIsDrawnInTheBundledRegularAndBoldFaces()
    {
        var (regular, bold) = Resolve();

        Assert.Equal(BundledFonts.RegularName, regular.Name);
        Assert.Equal(BundledFonts.BoldName, bold.Name);
        Assert.NotEqual(regular.Data, bold.Data);
        foreach (var face in new[] { regular, bold })
        {
            // An OpenType file with CFF outlines starts with "OTTO"; raylib is told its type from the name.
            Assert.Equal("OTTO", Encoding.ASCII.GetString(face.Data, 0, 4));
            Assert.Equal(".otf", face.FileType);
        }
    }

    [Fact]
    public void AnOverridingRegularFaceIsUsedForBoldTextTooWhenNoBoldOneIsNamed()
    {
        var custom = CopyOfBundled("Custom.TTF");
        _variables[FontChoice.RegularVariable] = custom;

        var (regular, bold) = Resolve();

        Assert.Equal("Custom.TTF", regular.Name);
        // The file type comes out in lower case although the name keeps its capitals.
        Assert.Equal(".ttf", regular.FileType);
        Assert.Same(regular, bold);
    }

    [Fact]
    public void BothVariablesNameTheTwoFaces()
    {
        _variables[FontChoice.RegularVariable] = CopyOfBundled("mine-regular.otf");
        _variables[FontChoice.BoldVariable] = CopyOfBundled("mine-bold.ttf");

        var (regular, bold) = Resolve();

        Assert.Equal(("mine-regular.otf", "mine-bold.ttf"), (regular.Name, bold.Name));
    }

    [Fact]
    public void ABoldFaceAloneKeepsTheBundledRegularFace()
    {
        _variables[FontChoice.BoldVariable] = CopyOfBundled("heavy.otf");

        var (regular, bold) = Resolve();

        Assert.Equal((BundledFonts.RegularName, "heavy.otf"), (regular.Name, bold.Name));
    }

    [Theory]
    [InlineData("missing.ttf")]
    [InlineData("collection.ttc")]
    [InlineData("bitmap.pcf")]
    [InlineData("empty.ttf")]
    [InlineData("folder.ttf")]
    [InlineData("noise.ttf")]
    [InlineData("cut-short.otf")]
    [InlineData("header-only.ttf")]
    public void AnUnusableOverrideFallsBackToTheBundledFaceWithAWarning(string name)
    {
        var path = Path.Combine(_folder, name);
        // missing.ttf has no case here: nothing is written, so the path leads nowhere.
        switch (name)
        {
            case "collection.ttc" or "bitmap.pcf":
                // These files hold a whole, readable font, so it is the extension that gets them
                // refused.
                File.WriteAllBytes(path, File.ReadAllBytes(CopyOfBundled("source.otf")));
                break;
            case "empty.ttf":
                File.WriteAllBytes(path, []);
                break;
            case "folder.ttf":
                Directory.CreateDirectory(path);
                break;
            case "noise.ttf":
                // Bytes that raylib's rasteriser would follow out of bounds.
                File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)((i * 7919) ^ (i >> 3)))]);
                break;
            case "cut-short.otf":
                // The start of the file is intact, but the font data after the first 100,000 bytes
                // is gone.
                File.WriteAllBytes(path, BundledFonts.LoadRegular().Data[..100_000]);
                break;
            case "header-only.ttf":
                // Twelve bytes are just the header: it still states a table count, but no table
                // records follow.
                File.WriteAllBytes(path, BundledFonts.LoadRegular().Data[..12]);
                break;
        }

        _variables[FontChoice.RegularVariable] = path;

        var (regular, bold) = Resolve();

        // Bold falls back to its own bundled face, unlike with a usable regular override, which
        // serves for bold text too.
        Assert.Equal((BundledFonts.RegularName, BundledFonts.BoldName), (regular.Name, bold.Name));
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.StartsWith(FontChoice.RegularVariable + " names no readable", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ABlankVariableCountsAsUnset(string value)
    {
        _variables[FontChoice.RegularVariable] = value;

        Assert.Equal(BundledFonts.RegularName, Resolve().Regular.Name);
        Assert.DoesNotContain(_log.Messages(LogLevel.Warning), m => m.StartsWith(FontChoice.RegularVariable, StringComparison.Ordinal));
    }

    private (FontSource Regular, FontSource Bold) Resolve() => FontChoice.Resolve(name => _variables.GetValueOrDefault(name));

    /// <summary>
    /// The copy holds the regular face's bytes whatever its name says, so tests tell the faces
    /// apart by name and not by content.
    /// </summary>
    private string CopyOfBundled(string name)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, BundledFonts.LoadRegular().Data);
        return path;
    }
}
