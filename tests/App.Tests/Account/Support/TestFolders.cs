/*
 * Gives each caller its own uniquely named directory under the system temp path and removes it
 * with its contents, treating an already missing directory as deleted.
 */
namespace App.Tests.Account.Support;

internal static class TestFolders
{
    public static string Create()
    {
        var path = Path.Combine(Path.GetTempPath(), "usdtseller-app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public static void Delete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Already gone.
        }
    }
}
