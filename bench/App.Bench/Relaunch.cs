using System.Diagnostics;

namespace App.Bench;

/// <summary>Runs this benchmark again under xvfb-run, for a machine without a display.</summary>
internal static class Relaunch
{
    public static int UnderVirtualDisplay(IReadOnlyList<string> args)
    {
        var again = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        again.ArgumentList.Add("-a");
        again.ArgumentList.Add("-s");
        again.ArgumentList.Add("-screen 0 1280x1024x24");
        again.ArgumentList.Add(Environment.ProcessPath!);

        // Started through the dotnet host, the program is the assembly it was given; as its own executable, it is not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            again.ArgumentList.Add(typeof(Relaunch).Assembly.Location);
        }

        foreach (var argument in args)
        {
            again.ArgumentList.Add(argument);
        }

        using var child = Process.Start(again)!;
        child.WaitForExit();
        return child.ExitCode;
    }
}
