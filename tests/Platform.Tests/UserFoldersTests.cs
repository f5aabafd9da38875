/*
 * Checks which data folder UserFolders.LocalApplicationData names on Linux for given values of
 * HOME and XDG_DATA_HOME. Both variables are saved as the test object is built and put back by
 * Dispose.
 */
namespace UsdtSeller.Platform.Tests;

// These tests change HOME and XDG_DATA_HOME for the whole test process, so they run one at a time; no other
// test in this assembly reads them.
[Collection(nameof(EnvironmentChanges))]
public sealed class UserFoldersTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("usdtseller-home-").FullName;
    /// <summary>
    /// Null means the variable was unset, and setting it to null again removes it.
    /// </summary>
    private readonly string? _oldHome = Environment.GetEnvironmentVariable("HOME");
    private readonly string? _oldDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("HOME", _oldHome);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _oldDataHome);
        Directory.Delete(_home, recursive: true);
    }

    [LinuxFact]
    public void AFreshHomeWithoutItsShareFolderYetStillNamesThePlaceToCreate()
    {
        Environment.SetEnvironmentVariable("HOME", _home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);

        Assert.Equal(Path.Combine(_home, ".local", "share"), UserFolders.LocalApplicationData());
        // Asking for the place must not create it.
        Assert.False(Directory.Exists(Path.Combine(_home, ".local")));
    }

    [LinuxFact]
    public void TheXdgDataHomeWinsOverTheHomeFolder()
    {
        // This folder is never created, so the variable wins even when it names a missing one.
        var dataHome = Path.Combine(_home, "data");
        Environment.SetEnvironmentVariable("HOME", _home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);

        Assert.Equal(dataHome, UserFolders.LocalApplicationData());
    }
}

/// <summary>
/// Sharing a collection only orders the tests inside it; DisableParallelization also keeps other
/// collections from running beside them.
/// </summary>
[CollectionDefinition(nameof(EnvironmentChanges), DisableParallelization = true)]
public sealed class EnvironmentChanges;
