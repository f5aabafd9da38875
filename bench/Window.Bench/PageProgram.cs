/*
 * Runs the page in a window and prints its figures for the parent process. The scene callback
 * builds the widgets and hands BenchRun the two components it switches between phases; the host
 * then runs until BenchRun quits the runtime. After that the collected samples are sorted and
 * written through PageRun.Report, whose lines PageRun.Measure parses.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.UI;

namespace Window.Bench;

/// <summary>The measured page: about forty widgets, still for a while, then drawn every frame.</summary>
internal static class PageProgram
{
    public static int Run(DesktopOptions options)
    {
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
            // The bar stays inactive through the idle measurements, since its movement would force
            // drawing; BenchRun activates it for the sampled phase.
            bar.SetActive(false);
        });
        runtime.Scenes.Load("Bench");

        var host = new DesktopHost(runtime, options);
        // The lambda reads the captured variable at each call, so it sees the instance the scene
        // callback assigned.
        host.FrameDrawn += () => bench?.OnDrawn();
        host.Run();

        var run = bench!;
        var cpu = run.FrameCpu.ToArray();
        Array.Sort(cpu);
        var bytes = run.FrameBytes.ToArray();
        Array.Sort(bytes);
        PageRun.Report("widgets", widgets);
        // If no frame was drawn this reports NaN, which the median in Program.cs leaves out.
        PageRun.Report("first-frame-ms", run.StartToFirstDraw?.TotalMilliseconds ?? double.NaN);
        PageRun.Report("idle-hook-percent", run.IdleWithHookPercent);
        PageRun.Report("hook-frames", run.Keeper!.Frames);
        PageRun.Report("idle-percent", run.IdlePercent);
        PageRun.Report("idle-rss-mb", run.IdleResidentMegabytes);
        PageRun.Report("idle-private-rss-mb", run.IdlePrivateResidentMegabytes);
        PageRun.Report("threads", run.IdleThreads);
        // With no samples the indexing below would throw; both arrays have the same length, as
        // BenchRun fills them together.
        if (cpu.Length > 0)
        {
            PageRun.Report("frames", cpu.Length);
            PageRun.Report("frame-cpu-ms-median", cpu[cpu.Length / 2]);
            // The cast rounds down, so 360 samples give index 356, and the index stays below the
            // length.
            PageRun.Report("frame-cpu-ms-p99", cpu[(int)(cpu.Length * 0.99)]);
            PageRun.Report("frame-bytes-median", bytes[bytes.Length / 2]);
            PageRun.Report("frame-bytes-max", bytes[^1]);
        }

        return 0;
    }
}
