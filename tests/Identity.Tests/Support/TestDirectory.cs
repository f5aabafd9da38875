/*
 * Gives a test its own GUID-named folder under the temp path, and deletes it unless it is already
 * gone.
 */
namespace Identity.Tests.Support;

internal static class TestDirectory
{
    public static string Create() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "identity-tests", Guid.NewGuid().ToString("N"))).FullName;

    public static void Delete(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }
}
