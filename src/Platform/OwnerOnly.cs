using System.Runtime.Versioning;
using System.Security.AccessControl;
using System.Security.Principal;

namespace UsdtSeller.Platform;

/// <summary>
/// Files and folders that only the user running the program may open, for what holds a token or a key. On Unix
/// that is mode 0600 for a file and 0700 for a folder; on Windows, where modes mean nothing, a file gets an access
/// list granting the current user alone, with the entries it would inherit from its folder removed.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>
    /// Opens <paramref name="path"/> for writing, created as <paramref name="mode"/> says, readable by the user
    /// alone from the moment it exists; a file truncated in place is made private too.
    /// </summary>
    public static FileStream CreateFile(string path, FileMode mode = System.IO.FileMode.CreateNew)
    {
        if (OperatingSystem.IsWindows())
        {
            return CreateOnWindows(path, mode);
        }

        var stream = new FileStream(path, new FileStreamOptions
        {
            Mode = mode,
            Access = FileAccess.Write,
            Share = FileShare.None,
            UnixCreateMode = FileMode,
        });

        // The create mode applies only to a file this call made; an existing one kept whatever mode it had.
        if (mode != System.IO.FileMode.CreateNew)
        {
            File.SetUnixFileMode(stream.SafeFileHandle, FileMode);
        }

        return stream;
    }

    /// <summary>
    /// Creates the folder and any missing parents. On Unix a folder made here gets mode 0700 and the parents made
    /// on the way the usual mode (they are shared places such as ~/.local/share); an existing folder keeps the
    /// mode its owner chose. On Windows it inherits the user's profile, which only the user may open.
    /// </summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, FolderMode);
        }
    }

    [SupportedOSPlatform("windows")]
    private static FileStream CreateOnWindows(string path, FileMode mode)
    {
        var user = WindowsIdentity.GetCurrent().User
            ?? throw new UnauthorizedAccessException("The current Windows user has no security identifier.");
        var security = new FileSecurity();
        security.SetOwner(user);
        security.SetAccessRuleProtection(isProtected: true, preserveInheritance: false);
        security.AddAccessRule(new FileSystemAccessRule(user, FileSystemRights.FullControl, AccessControlType.Allow));

        var stream = new FileInfo(path).Create(
            mode, FileSystemRights.Write | FileSystemRights.ReadPermissions | FileSystemRights.ChangePermissions,
            FileShare.None, 4096, FileOptions.None, security);

        // The list given at creation applies only to a new file; one truncated in place gets it now.
        if (mode != System.IO.FileMode.CreateNew)
        {
            stream.SetAccessControl(security);
        }

        return stream;
    }
}
