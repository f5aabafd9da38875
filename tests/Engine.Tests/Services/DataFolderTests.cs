/*
 * Checks how the data folder is chosen and made. ResolvePath is tested as a plain function of its
 * two arguments, Resolve through the real environment variable, and the constructor through the
 * folder it creates or fails to create. Tests that touch the disk work inside a TempFolder of
 * their own.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// An override that is null, empty or only spaces counts as unset, and UsdtSeller is then
    /// appended to the application data folder. A real override is used as it stands, with nothing
    /// appended.
    /// </summary>
    [Theory]
    [InlineData("/srv/usdt", "/home/asha/.local/share", "/srv/usdt")]
    [InlineData(null, "/home/asha/.local/share", "/home/asha/.local/share/UsdtSeller")]
    [InlineData("", "/home/asha/.local/share", "/home/asha/.local/share/UsdtSeller")]
    [InlineData("   ", "/home/asha/.local/share", "/home/asha/.local/share/UsdtSeller")]
    public void OverrideWinsOverTheApplicationDataFolder(string? overridePath, string appData, string expected)
    {
        // Both sides are brought to the platform's separator, because a path joined on Windows
        // contains backslashes.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataFolder.ResolvePath(overridePath, appData).Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void WithoutAnyFolderToUseResolvingSaysWhatToSet()
    {
        var e = Assert.Throws<DataFolderUnavailableException>(() => DataFolder.ResolvePath(null, ""));
        Assert.Contains(DataFolder.EnvironmentVariable, e.Message);
    }

    [Fact]
    public void ResolveUsesTheEnvironmentVariableAndCreatesTheFolder()
    {
        var target = _temp.File("from-env");
        // The variable belongs to the whole process, so its old value is put back even when an
        // assertion fails. If it was not set before, writing null removes it again.
        var old = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, target);
        try
        {
            var folder = DataFolder.Resolve();

            Assert.Equal(target, folder.Path);
            Assert.True(Directory.Exists(target));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, old);
        }
    }

    // A folder that cannot be made (here: under a file, as on a read-only or full disk) is named with the reason,
    // in the one exception the program turns into an error line instead of a crash.
    [Fact]
    public void AFolderThatCannotBeMadeIsNamedWithTheReason()
    {
        var file = _temp.File("a-file");
        File.WriteAllText(file, "");
        var path = Path.Combine(file, "data");

        var e = Assert.Throws<DataFolderUnavailableException>(() => new DataFolder(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.IsAssignableFrom<IOException>(e.InnerException);
    }

    [Fact]
    public void ANewFolderIsOpenOnlyToItsOwner()
    {
        // The parent folder "nested" does not exist either, so this also shows that missing
        // parents are created.
        var folder = new DataFolder(_temp.File("nested/data"));

        Assert.True(Directory.Exists(folder.Path));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.Path));
        }
    }
}
