using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Bench.Shared;

/// <summary>
/// The anchor every window figure is read beside: a bare raylib program, no engine, that opens the app's 450×900
/// window and draws 47 rounded cards with text. It prints when its first frame was drawn, then the CPU per drawn
/// frame while it draws back to back, then waits for window events with nothing to do, for its parent to read
/// what a still window costs.
/// </summary>
internal static class BareRaylibAnchor
{
    public const string Argument = "--bare-raylib-anchor";
    public const string MultisamplingArgument = "--msaa";
    public const string IdleLine = "[anchor] idle";

    private const int Cards = 47;
    private const int WarmUpFrames = 60;
    private const int SampledFrames = 240;

    public static int Run(IReadOnlyList<string> args)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (args.Contains(MultisamplingArgument))
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(450, 900, "anchor");
        DrawCards();
        Print("first-frame-ms", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds);

        for (var i = 0; i < WarmUpFrames; i++)
        {
            DrawCards();
        }

        var frames = new double[SampledFrames];
        var last = ProcessCpu.Used();
        for (var i = 0; i < SampledFrames; i++)
        {
            DrawCards();
            var now = ProcessCpu.Used();
            frames[i] = (now - last).TotalMilliseconds;
            last = now;
        }

        Array.Sort(frames);
        Print("frame-cpu-ms-median", frames[SampledFrames / 2]);
        Print("frame-cpu-ms-p99", frames[(int)(SampledFrames * 0.99)]);

        // From here on the window sleeps in the event wait: the floor of what a still window can cost.
        Raylib.EnableEventWaiting();
        Console.WriteLine(IdleLine);
        while (!Raylib.WindowShouldClose())
        {
            DrawCards();
        }

        Raylib.CloseWindow();
        return 0;
    }

    private static void DrawCards()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(244, 246, 250, 255));
        for (var i = 0; i < Cards; i++)
        {
            var (column, row) = (i % 3, i / 3);
            var card = new Rectangle(12 + (column * 145), 12 + (row * 55), 135, 48);
            Raylib.DrawRectangleRounded(card, 0.4f, 0, new Color(30, 136, 229, 255));
            Raylib.DrawText("Sold USDT", (int)card.X + 12, (int)card.Y + 15, 18, Color.White);
        }

        Raylib.EndDrawing();
    }

    private static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[anchor] {name} {value:0.000}"));
}
