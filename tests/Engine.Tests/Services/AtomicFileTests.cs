using Engine.Services;

namespace Engine.Tests.Services;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void WriteReplacesTheContentAndLeavesNoTemporaryFile()
    {
        var path = _temp.File("state.json");

        AtomicFile.WriteAllText(path, "{\"v\":1}");
        AtomicFile.WriteAllText(path, "{\"v\":2}");

        Assert.Equal("{\"v\":2}", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(_temp.Path));
    }

    [Fact]
    public void AFailedWriteLeavesTheOldFileAsItWas()
    {
        var path = _temp.File("state.json");
        AtomicFile.WriteAllText(path, "good");
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(path));

        var e = Record.Exception(() => AtomicFile.WriteAllText(path, "new"));

        Assert.True(e is IOException or UnauthorizedAccessException, $"unexpected {e}");

        Assert.Equal("good", File.ReadAllText(path));
    }

    [Fact]
    public void TheGivenModeIsAppliedOnUnix()
    {
        var path = _temp.File("secret.json");

        AtomicFile.WriteAllText(path, "x", UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal("x", File.ReadAllText(path));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }
}
