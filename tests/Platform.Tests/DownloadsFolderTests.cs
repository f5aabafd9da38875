/*
 * Gives each test a throwaway home folder and checks which folder UserFolders.Downloads picks in
 * it. Folder and UserDirs lay out the home, then Find passes the environment lookup and the home
 * path as arguments, so the tests change no variable of the process.
 */
namespace UsdtSeller.Platform.Tests;

/// <summary>The Downloads folder is the one the desktop names, else ~/Downloads; a folder that is not there is never chosen.</summary>
public sealed class DownloadsFolderTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("usdtseller-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_home, name)).FullName;

    /// <summary>
    /// A comment and another key come before the tested line, so the reader has to search for its
    /// key.
    /// </summary>
    private void UserDirs(string line)
    {
        Directory.CreateDirectory(Path.Combine(_home, ".config"));
        File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n" + line + "\n");
    }

    /// <summary>
    /// Names other than XDG_DOWNLOAD_DIR read as unset.
    /// </summary>
    private string? Find(string? xdgDownload = null) =>
        UserFolders.Downloads(name => name == "XDG_DOWNLOAD_DIR" ? xdgDownload : null, _home);

    [Fact]
    public void DownloadsInTheHomeFolderIsFoundAndAMissingOneIsNot()
    {
        Assert.Null(Find());
        var downloads = Folder("Downloads");

        Assert.Equal(downloads, Find());
    }

    [Fact]
    public void FolderTheDesktopNamesComesFirstOnLinux()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        Folder("Downloads");
        var named = Folder("Téléchargements");
        UserDirs("XDG_DOWNLOAD_DIR=\"$HOME/Téléchargements\"");
        var fromEnvironment = Folder("FromEnvironment");

        Assert.Equal(named, Find());
        Assert.Equal(fromEnvironment, Find(fromEnvironment));
        // An environment entry naming a missing folder falls through to the desktop's file, not
        // straight to ~/Downloads.
        Assert.Equal(named, Find(Path.Combine(_home, "NotThere")));
    }

    /// <summary>
    /// The first entry names the home folder itself, which exists but still does not count as a
    /// Downloads folder. The others name a missing folder and a path that is not absolute.
    /// </summary>
    [Theory]
    [InlineData("XDG_DOWNLOAD_DIR=\"$HOME/\"")]
    [InlineData("XDG_DOWNLOAD_DIR=\"$HOME/Missing\"")]
    [InlineData("XDG_DOWNLOAD_DIR=\"relative/path\"")]
    public void DesktopEntryWithoutAFolderFallsBackToDownloads(string line)
    {
        var downloads = Folder("Downloads");
        UserDirs(line);

        Assert.Equal(downloads, Find());
    }
}
