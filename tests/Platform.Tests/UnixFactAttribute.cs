namespace UsdtSeller.Platform.Tests;

/// <summary>A test of a branch that only Unix takes; elsewhere it is skipped, saying why.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Windows has no file modes; its branch is the access list.";
        }
    }
}
