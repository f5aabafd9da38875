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
        try
        {
            OwnerOnly.CreateFolder(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnavailableException($"Cannot use the data folder {Path}: {e.Message}", e);
        }
    }

    public string Path { get; }

    public string LogsPath => System.IO.Path.Combine(Path, "logs");

    /// <summary>The full path of a file directly inside the data folder.</summary>
    public string FilePath(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>
    /// The folder named by <c>USDTSELLER_DATA_DIR</c>, else the user's local application-data folder.
    /// </summary>
    /// <exception cref="DataFolderUnavailableException">No such folder can be made, or none is known.</exception>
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
            throw new DataFolderUnavailableException(
                $"No local application-data folder is known for this user; set {EnvironmentVariable} to choose the data folder.");
        }

        return System.IO.Path.Combine(localApplicationData, AppFolderName);
    }
}
