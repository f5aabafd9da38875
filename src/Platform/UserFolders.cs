namespace UsdtSeller.Platform;

/// <summary>The per-user places the platform sets aside for a program's own files.</summary>
public static class UserFolders
{
    /// <summary>
    /// The local application-data folder: %LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS,
    /// $XDG_DATA_HOME or else ~/.local/share on Linux. Empty only when the platform knows none for this user.
    /// </summary>
    public static string LocalApplicationData() =>
        // Unverified: on a fresh Linux account ~/.local/share may not exist yet, and the verified form would then
        // answer an empty path instead of the place to create.
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>The user's Downloads folder, when there is one.</summary>
    public static string? Downloads() =>
        Downloads(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The Downloads folder, when it exists: on Linux the one the desktop names (XDG_DOWNLOAD_DIR in the environment
    /// or in user-dirs.dirs), else ~/Downloads.
    /// </summary>
    public static string? Downloads(Func<string, string?> environment, string home)
    {
        var candidates = new List<string?>();
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            candidates.Add(environment("XDG_DOWNLOAD_DIR"));
            var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } configHome ? configHome : Path.Combine(home, ".config");
            candidates.Add(FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home));
        }

        candidates.Add(home.Length > 0 ? Path.Combine(home, "Downloads") : null);
        return candidates.FirstOrDefault(path => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) && Directory.Exists(path));
    }

    // Lines such as XDG_DOWNLOAD_DIR="$HOME/Downloads"; the file is the shell's, but only this one form is written in it.
    private static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            lines = File.Exists(file) ? File.ReadAllLines(file) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        const string Key = "XDG_DOWNLOAD_DIR=";
        var line = lines.Select(l => l.Trim()).LastOrDefault(l => l.StartsWith(Key, StringComparison.Ordinal));
        if (line is null)
        {
            return null;
        }

        var value = line[Key.Length..].Trim('"');

        // The home folder itself means the desktop has no Downloads folder.
        if (value.TrimEnd('/') == "$HOME")
        {
            return null;
        }

        return value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;
    }
}
