using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.UI;
using Window.Bench;

// Window benchmark: run under a display, or on a machine without one it restarts itself under xvfb-run.
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    var again = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
    foreach (var argument in new[] { "-a", "-s", "-screen 0 1280x1024x24", Environment.ProcessPath!, typeof(BenchRun).Assembly.Location })
    {
        again.ArgumentList.Add(argument);
    }

    if (Environment.ProcessPath!.EndsWith("UsdtSeller.Window.Bench", StringComparison.Ordinal))
    {
        again.ArgumentList.RemoveAt(again.ArgumentList.Count - 1);
    }

    using var child = Process.Start(again)!;
    child.WaitForExit();
    return child.ExitCode;
}

var runtime = new Runtime(new SystemClock());
BenchRun? bench = null;
var widgets = 0;
runtime.Scenes.Register("Bench", _ =>
{
    var root = new GameObject("Canvas");
    root.AddComponent<Canvas>();
    root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
    root.AddComponent<GraphicRaycaster>();
    widgets = BenchPage.Build(root);
    bench = root.AddComponent<BenchRun>();
    bench.Keeper = new GameObject("Keeper", root).AddComponent<FrameKeeper>();
    var bar = new GameObject("Bar", root);
    bar.Rect.Place(Vector2.Zero, new Vector2(120, 12), new Vector2(60, 1860));
    bar.AddComponent<Image>().Color = Color.FromHex("#1E88E5");
    bench.Animator = bar.AddComponent<Animator>();
    bar.SetActive(false);
});
runtime.Scenes.Load("Bench");

var host = new DesktopHost(runtime);
host.FrameDrawn += () => bench?.OnDrawn();
host.Run();

var run = bench!;
var cpu = run.FrameCpu.ToArray();
Array.Sort(cpu);
var bytes = run.FrameBytes.ToArray();
Array.Sort(bytes);
string Ms(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
Console.WriteLine($"widgets on the page:                      {widgets}");
Console.WriteLine($"start of process to first drawn frame:    {run.StartToFirstDraw?.TotalMilliseconds:0} ms");
Console.WriteLine($"still page, per-frame hook active, 10 s:  {run.IdleWithHookPercent.ToString("0.00", CultureInfo.InvariantCulture)} % of one core");
Console.WriteLine($"logic frames run by the per-frame hook:   {run.Keeper!.Frames}");
Console.WriteLine($"still page, no per-frame hook, 5 s:       {run.IdlePercent.ToString("0.00", CultureInfo.InvariantCulture)} % of one core");
if (cpu.Length > 0)
{
    Console.WriteLine($"drawn frames sampled:                     {cpu.Length}");
    Console.WriteLine($"process CPU per drawn frame, median:      {Ms(cpu[cpu.Length / 2])} ms");
    Console.WriteLine($"process CPU per drawn frame, p99:         {Ms(cpu[(int)(cpu.Length * 0.99)])} ms");
    Console.WriteLine($"allocated per drawn frame, median / max:  {bytes[bytes.Length / 2]} / {bytes[^1]} bytes");
}

return 0;
