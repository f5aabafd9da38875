/*
 * Checks that AtomicFile replaces a file as a whole: either the new text is in place and the
 * temporary file is gone, or the old text is untouched. Further tests cover the owner-only mode,
 * whose permission bits are compared only outside Windows. Each test works in its own TempFolder.
 */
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
        // A folder standing where the temporary file should go makes the write fail before the
        // target is replaced.
        Directory.CreateDirectory(AtomicFile.TemporaryPathFor(path));

        var e = Record.Exception(() => AtomicFile.WriteAllText(path, "new"));

        Assert.True(e is IOException or UnauthorizedAccessException, $"unexpected {e}");

        Assert.Equal("good", File.ReadAllText(path));
    }

    [Fact]
    public void AnOwnerOnlyFileIsReadableByItsOwnerAloneOnUnix()
    {
        var path = _temp.File("secret.json");

        AtomicFile.WriteAllText(path, "x", ownerOnly: true);

        Assert.Equal("x", File.ReadAllText(path));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void ALeftOverTemporaryFileOpenToOthersDoesNotOpenTheNewFile()
    {
        var path = _temp.File("secret.json");
        var leftOver = AtomicFile.TemporaryPathFor(path);
        // Longer than the new text, so writing over it without cutting it short would leave its
        // tail in the result.
        File.WriteAllText(leftOver, "from a write that crashed, longer than the new text");
        if (!OperatingSystem.IsWindows())
        {
            // These bits are rw-r--r--: group and others may read. If the new file took over this
            // mode, the secret would be readable by them.
            File.SetUnixFileMode(leftOver, (UnixFileMode)0b110_100_100);
        }

        AtomicFile.WriteAllText(path, "x", ownerOnly: true);

        Assert.Equal("x", File.ReadAllText(path));
        Assert.False(File.Exists(leftOver));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }
}
