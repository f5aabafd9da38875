using Engine.Services;

namespace App.History;

/// <summary>
/// Where a statement is saved: the user's Downloads folder, or the data folder when there is none. On Linux the
/// Downloads folder is the one the desktop names (XDG_DOWNLOAD_DIR in the environment or in user-dirs.dirs), else
/// ~/Downloads. A runtime may hold one of its own as a service, so that a run keeps its files apart.
/// </summary>
public sealed record StatementFolder(string Path)
{
    public static StatementFolder Resolve(DataFolder data) =>
        new(FindDownloads(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) ?? data.Path);

    /// <summary>The Downloads folder, when it exists.</summary>
    internal static string? FindDownloads(Func<string, string?> environment, string home)
    {
        var candidates = new List<string?>();
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            candidates.Add(environment("XDG_DOWNLOAD_DIR"));
            var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } configHome ? configHome : System.IO.Path.Combine(home, ".config");
            candidates.Add(FromUserDirs(System.IO.Path.Combine(config, "user-dirs.dirs"), home));
        }

        candidates.Add(home.Length > 0 ? System.IO.Path.Combine(home, "Downloads") : null);
        return candidates.FirstOrDefault(path => !string.IsNullOrWhiteSpace(path) && System.IO.Path.IsPathRooted(path) && Directory.Exists(path));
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
