using System.Text.Json;
using UsdtSeller.Platform;

namespace Identity.Session;

// The signed-in user's file. It holds a refresh token, so it is readable by the user alone from the
// moment it exists (mode 0600, or on Windows an access list for the user only; a rename keeps either), and
// it is replaced by rename so that a crash never leaves half a file behind.
internal sealed class SessionStore
{
    public const string FileName = "identity-session.json";

    private readonly string _directory;
    private readonly string _path;

    public SessionStore(string directory)
    {
        _directory = directory;
        _path = Path.Combine(directory, FileName);
    }

    /// <summary>The saved user, or null when there is none or the file cannot be understood (it is then removed).</summary>
    public SessionRecord? Load()
    {
        string text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        SessionRecord? record;
        try
        {
            record = JsonSerializer.Deserialize(text, SessionJson.Default.SessionRecord);
        }
        catch (JsonException)
        {
            record = null;
        }
        if (record is { UserId.Length: > 0, RefreshToken.Length: > 0 })
        {
            return record;
        }
        // A file that cannot sign anyone in again only stands in the way of the next sign-in.
        Delete();
        return null;
    }

    public void Save(SessionRecord record)
    {
        Directory.CreateDirectory(_directory);
        var temporary = Path.Combine(_directory, $".{FileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = OwnerOnly.CreateFile(temporary))
            {
                JsonSerializer.Serialize(stream, record, SessionJson.Default.SessionRecord);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    public void Delete()
    {
        if (Directory.Exists(_directory))
        {
            File.Delete(_path);
        }
    }
}
