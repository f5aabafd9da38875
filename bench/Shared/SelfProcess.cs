using System.Diagnostics;

namespace Bench.Shared;

/// <summary>Starts this benchmark's own program again with other arguments, as an executable or through the dotnet host.</summary>
internal static class SelfProcess
{
    public static ProcessStartInfo With(params IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };

        // Started through the dotnet host, the program is the assembly it was given; as its own executable, it is not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        }

        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }
}
