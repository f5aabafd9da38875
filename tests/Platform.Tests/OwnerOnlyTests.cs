/*
 * Checks that OwnerOnly makes files and folders that only their owner can use, and which existing
 * ones it leaves as they are. Each test works in its own temporary folder, deleted by Dispose;
 * those that read file modes are skipped on Windows.
 */
using System.Runtime.Versioning;

namespace UsdtSeller.Platform.Tests;

public sealed class OwnerOnlyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("usdtseller-owner-only-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void ANewFileIsReadableAndWritableByItsOwnerAlone()
    {
        var path = Path.Combine(_folder, "session.json");

        using (var stream = OwnerOnly.CreateFile(path))
        {
            stream.Write("token"u8);
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("token", File.ReadAllText(path));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void AnOpenFileTruncatedInPlaceLosesTheModeItHad()
    {
        var path = Path.Combine(_folder, "left-over.tmp");
        File.WriteAllText(path, "an older and longer text");
        // FileMode.Create truncates an existing file and keeps its mode, so a mode given at
        // creation would leave this one readable by group and others. CreateFile has to narrow it
        // as well.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using (var stream = OwnerOnly.CreateFile(path, FileMode.Create))
        {
            stream.Write("new"u8);
        }

        Assert.Equal(OwnerOnly.FileMode, File.GetUnixFileMode(path));
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void CreatingANewFileWhereOneIsRefusesAndLeavesItAlone()
    {
        var path = Path.Combine(_folder, "taken");
        File.WriteAllText(path, "kept");

        // Without a FileMode argument an existing file is an error. Dispose closes the stream
        // should the call succeed, so a failing test leaves no open handle.
        Assert.Throws<IOException>(() => OwnerOnly.CreateFile(path).Dispose());
        Assert.Equal("kept", File.ReadAllText(path));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void TheDataFolderIsOpenOnlyToTheOwnerWhileTheSharedPlacesOnTheWayKeepTheUsualMode()
    {
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        // Mode 0750 differs from both the usual 0755 and an owner-only mode, so any change to the
        // home folder would show.
        File.SetUnixFileMode(home, (UnixFileMode)0b111_101_000);
        var data = Path.Combine(home, ".local", "share", "UsdtSeller");

        OwnerOnly.CreateFolder(data);

        Assert.Equal(OwnerOnly.FolderMode, File.GetUnixFileMode(data));
        // The "share" folder was made on the way and gets 0755 less the umask: 0755 under umask
        // 022, 0700 under 077.
        Assert.Equal((UnixFileMode)0b111_101_101 & ~UmaskBits(), File.GetUnixFileMode(Path.GetDirectoryName(data)!));
        Assert.Equal((UnixFileMode)0b111_101_000, File.GetUnixFileMode(home));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void AnExistingDataFolderKeepsTheModeItsOwnerChose()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(data, (UnixFileMode)0b111_101_000);

        OwnerOnly.CreateFolder(data);

        Assert.Equal((UnixFileMode)0b111_101_000, File.GetUnixFileMode(data));
    }

    // What a folder made with mode 0777 gets under this process's umask.
    [UnsupportedOSPlatform("windows")]
    private UnixFileMode UmaskBits()
    {
        // With umask 022 the probe comes out as 0755, and inverting that within the nine
        // permission bits gives 022. The probe must not exist yet, since CreateDirectory leaves an
        // existing folder's mode alone.
        var probe = Path.Combine(_folder, "umask-probe");
        Directory.CreateDirectory(probe, (UnixFileMode)0b111_111_111);
        return ~File.GetUnixFileMode(probe) & (UnixFileMode)0b111_111_111;
    }
}
