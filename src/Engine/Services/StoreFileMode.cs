namespace Engine.Services;

/// <summary>File modes the stores give their files on Unix.</summary>
internal static class StoreFileMode
{
    public const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
}
