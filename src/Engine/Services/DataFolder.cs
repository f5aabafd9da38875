using UsdtSeller.Platform;

namespace Engine.Services;

/// <summary>
/// The folder that holds everything the app keeps on the device: preferences, the key-value store and logs.
/// Created on first use, readable only by the user on Unix.
/// </summary>
public sealed class DataFolder
{
    public const string EnvironmentVariable = "USDTSELLER_DATA_DIR";
    public const string AppFolderName = "UsdtSeller";

    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        OwnerOnly.CreateFolder(Path);
    }

    public string Path { get; }

    public string LogsPath => System.IO.Path.Combine(Path, "logs");

    /// <summary>The full path of a file directly inside the data folder.</summary>
    public string FilePath(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>The folder named by <c>USDTSELLER_DATA_DIR</c>, else the user's local application-data folder.</summary>
    public static DataFolder Resolve() =>
        new(ResolvePath(Environment.GetEnvironmentVariable(EnvironmentVariable), UserFolders.LocalApplicationData()));

    internal static string ResolvePath(string? overridePath, string localApplicationData)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return overridePath;
        }

        if (string.IsNullOrEmpty(localApplicationData))
        {
            throw new InvalidOperationException(
                $"No local application-data folder is known for this user; set {EnvironmentVariable} to choose the data folder.");
        }

        return System.IO.Path.Combine(localApplicationData, AppFolderName);
    }
}
