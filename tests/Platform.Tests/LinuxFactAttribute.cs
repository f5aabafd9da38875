namespace UsdtSeller.Platform.Tests;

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
