namespace UsdtSeller.Platform;

/// <summary>
/// The data folder of a service that keeps accounts, and its SQLite databases: readable by the user running the
/// service alone. The folder is created 0700; a database file is created 0600 before SQLite opens it, and SQLite
/// gives the journal files it makes beside a database (-wal, -shm, -journal) the database file's own mode. That
/// keeps them private without a process-wide umask, which would change every file the process makes.
/// </summary>
public static class PrivateDataFolder
{
    private static readonly string[] JournalSuffixes = ["", "-wal", "-shm", "-journal"];

    /// <summary>Creates the folder when it is missing; returns a warning when it exists and other users may open it.</summary>
    public static string? Prepare(string folder)
    {
        if (!Directory.Exists(folder))
        {
            OwnerOnly.CreateFolder(folder);
            return null;
        }

        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var mode = File.GetUnixFileMode(folder);
        var shared = mode & ~OwnerOnly.FolderMode;
        return shared == 0
            ? null
            : $"The data folder {folder} can be opened by other users (mode {Octal(mode)}); it holds accounts and keys. "
                + $"Make it private with: chmod 700 {folder}";
    }

    /// <summary>
    /// Creates an empty database file readable by the user alone when it is missing, or makes an existing one and
    /// its journal files so.
    /// </summary>
    public static void PrepareDatabaseFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
        {
            OwnerOnly.CreateFolder(folder);
        }

        if (!File.Exists(path))
        {
            try
            {
                // SQLite takes an empty file for a new database.
                OwnerOnly.CreateFile(path).Dispose();
                return;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process made it at the same moment; it is tightened below like any existing file.
            }
        }

        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var suffix in JournalSuffixes)
        {
            var file = path + suffix;
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerOnly.FileMode) != 0)
            {
                File.SetUnixFileMode(file, OwnerOnly.FileMode);
            }
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(3, '0');
}
