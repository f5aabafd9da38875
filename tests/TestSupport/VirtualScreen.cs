using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A virtual X screen of one test's own. Xvfb chooses a free display number itself and reports it once it accepts
/// connections (-displayfd), so screens started at the same moment never share a number: the guess of xvfb-run -a
/// can, on a loaded machine, leave a program on a display whose server has gone or was never its own.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    public const string Program = "/usr/bin/Xvfb";

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>Whether this machine has Xvfb (CI installs it).</summary>
    public static bool IsInstalled => File.Exists(Program) && !OperatingSystem.IsWindows();

    /// <summary>The screen's display, ":N", for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>
    /// Starts a screen of the given size ("1280x1024x24") and returns once it takes connections; without
    /// <paramref name="openGl"/> its server offers no GLX, as some remote and virtual displays do not.
    /// </summary>
    public static VirtualScreen Start(string size = "1280x1024x24", bool openGl = true)
    {
        var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", size, "-nolisten", "tcp" }.Concat(openGl ? [] : ["-extension", "GLX"]))
        {
            start.ArgumentList.Add(argument);
        }

        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartLimit) || number.Result is not { Length: > 0 } display || !int.TryParse(display, out _))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display it listens on.");
        }

        return new VirtualScreen(server, ":" + display.Trim());
    }

    /// <summary>Puts a program on this screen: its DISPLAY, and no authority file of another screen.</summary>
    public void Use(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Display;
        start.Environment.Remove("XAUTHORITY");
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }
}
