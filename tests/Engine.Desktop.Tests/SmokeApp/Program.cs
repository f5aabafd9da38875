using Engine.Core;
using Engine.Desktop;
using Engine.Desktop.SmokeApp;
using Engine.Services;
using Raylib_cs;

// Opens the real window on the test page, saves a screenshot after the given time, then reads the PNG back and
// prints what the smoke test checks: the number of distinct colours and the colour at each probe point.
// With --input-check it opens the input check page instead, which drives itself with real X input.
var options = DesktopOptions.Parse(args);
if (args.Contains("--input-check"))
{
    Log.AddSink(new ConsoleLogSink());
    var checkRuntime = new Runtime(new SystemClock());
    checkRuntime.Scenes.Register("InputCheck", InputCheck.Build);
    checkRuntime.Scenes.Load("InputCheck");
    var checkHost = new DesktopHost(checkRuntime, options with { Title = InputCheck.Title });
    checkHost.FrameDrawn += InputCheck.OnFrameDrawn;
    checkHost.Run();
    return 0;
}

if (options.ScreenshotPath is null)
{
    Console.Error.WriteLine("usage: SmokeApp --screenshot <file.png> [--after <seconds>]");
    return 2;
}

Log.AddSink(new ConsoleLogSink());
var runtime = new Runtime(new SystemClock());
runtime.Scenes.Register("Smoke", TestPage.Build);
runtime.Scenes.Load("Smoke");
new DesktopHost(runtime, options).Run();

if (!File.Exists(options.ScreenshotPath))
{
    Console.Error.WriteLine("no screenshot was written");
    return 1;
}

var image = Raylib.LoadImage(options.ScreenshotPath);
try
{
    Console.WriteLine($"size {image.Width} {image.Height}");
    Console.WriteLine($"colours {ScreenshotReader.DistinctColours(image)}");
    var scale = image.Width / TestPage.ReferenceWidth;
    foreach (var (name, point, expected) in TestPage.Probes)
    {
        var pixel = Raylib.GetImageColor(image, (int)(point.X * scale), (int)(point.Y * scale));
        Console.WriteLine($"probe {name} {pixel.R} {pixel.G} {pixel.B} expected {expected.R} {expected.G} {expected.B}");
    }
}
finally
{
    Raylib.UnloadImage(image);
}

return 0;
