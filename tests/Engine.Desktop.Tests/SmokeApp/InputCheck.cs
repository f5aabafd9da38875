using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Desktop.SmokeApp;

/// <summary>
/// A page with one button and three fields that drives itself through the X server's test extension (xdotool):
/// clicks with no hold on the button, a quick Tab, two Tabs in one burst and a few typed letters, each sent only
/// after the previous one took effect. It prints what it saw and closes the window.
/// </summary>
internal sealed class InputCheck : Component
{
    public const string Title = "Input check";
    public const int Clicks = 3;

    // Long enough for a loaded machine; only a lost event ever waits this long.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly TextInput[] _fields = new TextInput[3];
    private static int s_framesDrawn;
    private int _clicks;
    private int _focusedField = -1;
    private Vector2 _buttonCentre;

    public static void Build(Scene scene)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        root.AddComponent<GraphicRaycaster>();
        var background = new GameObject("Background", root);
        background.Rect.Stretch();
        background.AddComponent<Image>().Color = Color.FromHex("#F4F6FA");
        var check = root.AddComponent<InputCheck>();

        // The fields come first in the tree, so Tab reaches them before the button.
        for (var i = 0; i < check._fields.Length; i++)
        {
            var field = new GameObject($"Field{i}", root);
            field.Rect.Place(Vector2.Zero, new Vector2(600, 120), new Vector2(240, 600 + (200 * i)));
            field.AddComponent<Image>().Outline = Color.FromHex("#CED4DA");
            var input = field.AddComponent<TextInput>();
            input.FontSize = 40;
            var index = i;
            input.Focused += () => Volatile.Write(ref check._focusedField, index);
            check._fields[i] = input;
        }

        var button = new GameObject("Button", root);
        button.Rect.Place(Vector2.Zero, new Vector2(600, 200), new Vector2(240, 200));
        button.AddComponent<Image>().Color = Color.FromHex("#1E88E5");
        button.AddComponent<Button>().AddListener(() => Interlocked.Increment(ref check._clicks));
    }

    protected override void OnStarted()
    {
        var ui = UiSystem.Of(Runtime);
        ui.Layout();
        _buttonCentre = GameObject.Find("Button")!.Rect.WorldRect.Center * ui.ScaleOf(GameObject);
        new Thread(Drive) { IsBackground = true, Name = "xdotool" }.Start();
    }

    private void Drive()
    {
        var report = new List<string>();
        try
        {
            var window = Xdotool("search", "--sync", "--name", $"^{Title}$").Split('\n')[0].Trim();

            // The pointer reports points; on a display without scaling they are the framebuffer's pixels.
            Xdotool("mousemove", "--sync", "--window", window, $"{(int)_buttonCentre.X}", $"{(int)_buttonCentre.Y}");
            for (var i = 1; i <= Clicks; i++)
            {
                Xdotool("click", "1");
                if (!WaitFor(() => Volatile.Read(ref _clicks) >= i))
                {
                    break;
                }
            }

            report.Add($"clicks {Volatile.Read(ref _clicks)}");

            Xdotool("key", "Tab");
            WaitFor(() => Volatile.Read(ref _focusedField) == 0);
            report.Add($"focus after one tab Field{Volatile.Read(ref _focusedField)}");

            // Two taps a few milliseconds apart land in one poll; with no gap at all the X server can stamp both
            // presses with the same millisecond, and GLFW takes the second for a copy of the first.
            Xdotool("key", "--delay", "4", "Tab", "Tab");
            WaitFor(() => Volatile.Read(ref _focusedField) == 2);
            report.Add($"focus after two quick tabs Field{Volatile.Read(ref _focusedField)}");

            Xdotool("type", "--delay", "0", "upi");
            var typed = "";
            WaitFor(() => (typed = OnMainThread(() => _fields[2].Text)) == "upi");
            report.Add($"typed {typed}");

            // A still page draws nothing by itself; once the window is hidden and shown again, what it showed is
            // gone and must be drawn anew.
            Xdotool("mousemove", "--sync", "--window", window, "20", "20");
            Xdotool("click", "1");
            WaitFor(() => OnMainThread(() => UiSystem.Of(Runtime).Focused) is null);
            var still = WaitForStill();
            var drawnBefore = Volatile.Read(ref s_framesDrawn);
            Xdotool("windowunmap", "--sync", window);
            Xdotool("windowmap", "--sync", window);
            var drawn = WaitFor(() => Volatile.Read(ref s_framesDrawn) > drawnBefore);
            report.Add($"drawn again after shown {(still ? drawn ? "yes" : "no" : "never still")}");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            report.Add($"xdotool failed: {e.Message}");
        }

        Runtime.MainThread.Post(() =>
        {
            report.ForEach(Console.WriteLine);
            Runtime.Quit();
        });
    }

    /// <summary>Counts the frames the window drew.</summary>
    public static void OnFrameDrawn() => Interlocked.Increment(ref s_framesDrawn);

    // Still: no frame drawn for a second.
    private static bool WaitForStill()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            var drawn = Volatile.Read(ref s_framesDrawn);
            Thread.Sleep(1000);
            if (Volatile.Read(ref s_framesDrawn) == drawn)
            {
                return true;
            }
        }

        return false;
    }

    private T OnMainThread<T>(Func<T> read)
    {
        var result = new TaskCompletionSource<T>();
        Runtime.MainThread.Post(() => result.SetResult(read()));
        return result.Task.Wait(Patience) ? result.Task.Result : default!;
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Patience)
            {
                return false;
            }

            Thread.Sleep(5);
        }

        return true;
    }

    private static string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} exited {process.ExitCode}: {errors.Trim()}");
        }

        return output;
    }
}
