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

/// <summary>A test of the Linux branch (XDG folders); elsewhere skipped.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Only Linux reads XDG_DATA_HOME.";
        }
    }
}
