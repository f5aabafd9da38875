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
}
