using Engine.Services;

namespace App.Flows;

/// <summary>
/// Where a flow keeps its data. Unless a folder is chosen, each run gets a fresh temporary one: a flow signs in
/// its own test accounts and takes wallet addresses, which must never land in the user's own data folder, and a
/// second flow must not start from what the first one left.
/// </summary>
public static class FlowDataFolder
{
    public const string TemporaryPrefix = "usdtseller-flow-";

    public static DataFolder CreateTemporary() =>
        new(Path.Combine(Path.GetTempPath(), TemporaryPrefix + Guid.NewGuid().ToString("N")));

    /// <summary>Removes a temporary folder after a passing run; after a failing one it stays, named, for its logs.</summary>
    public static void Finish(DataFolder folder, bool passed, TextWriter output)
    {
        if (!passed)
        {
            output.WriteLine($"The run's data folder, with its logs, is kept: {folder.Path}");
            return;
        }

        try
        {
            Directory.Delete(folder.Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"The run's data folder could not be removed ({e.Message}): {folder.Path}");
        }
    }
}
