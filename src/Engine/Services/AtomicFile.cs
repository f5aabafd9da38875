using System.Text;
using UsdtSeller.Platform;

namespace Engine.Services;

/// <summary>
/// Replaces a file's whole content so that a reader finds either the old content or the new, never a torn mix:
/// the text goes to a temporary file beside the target, is flushed to the disk and then renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file a write goes through; a left-over one is overwritten by the next write.</summary>
    public static string TemporaryPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="contents"/> as UTF-8; with <paramref name="ownerOnly"/> the file is readable by the user
    /// alone (see <see cref="OwnerOnly"/>) from the moment its temporary copy exists.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old file, if any, is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written; the old file is untouched.</exception>
    public static void WriteAllText(string path, string contents, bool ownerOnly = false)
    {
        var temporary = TemporaryPathFor(path);
        try
        {
            using (var stream = ownerOnly
                ? OwnerOnly.CreateFile(temporary, FileMode.Create)
                : new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(contents);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    private static void DeleteQuietly(string temporary)
    {
        try
        {
            // File.Delete ignores a missing file; a directory in the way is left for whoever put it there.
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary file {temporary}: {e.Message}");
        }
    }
}
