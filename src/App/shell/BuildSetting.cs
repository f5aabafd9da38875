using System.Reflection;

namespace App.Shell;

/// <summary>Reads a setting: its environment variable when set, else the value the build wrote into the assembly.</summary>
public static class BuildSetting
{
    public static string Read(string metadataKey, string environmentVariable)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment.Trim();
        }

        return typeof(BuildSetting).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == metadataKey)?.Value?.Trim() ?? "";
    }
}
