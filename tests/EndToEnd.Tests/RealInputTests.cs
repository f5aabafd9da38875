using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The whole app in its window, driven by real X input (the XTest extension, through xdotool): keys and clicks with no
/// hold, each pressed and released between two polls of the window. A sign-up typed field by field with quick Tabs and
/// sent with Enter only works when no Tab is lost; a tap on a navigation item only shows its page when the click is seen.
/// </summary>
public sealed partial class RealInputTests : IDisposable
{
    // The default window, 450 x 900 points: the 1080-unit column is 450 pixels wide.
    private const float Scale = 450f / 1080f;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // A window that draws nothing for this long has finished its show animations.
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(400);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "usdtseller-input-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task ASignUpTypedWithQuickTabsAndATapOnANavigationItemBothTakeEffect()
    {
        if (!WindowedApp.CanRun)
        {
            return;
        }

        using var app = await WindowedApp.StartAsync(_data, Limit);
        var window = app.OnScreen("xdotool", "search", "--sync", "--name", "^USDT Seller$").Split('\n')[0].Trim();
        // The form is up once the e-mail field's muted fill shows where the splash was all primary colour.
        await WaitForPixel(app, window, 900, ((2160 - 1728) / 2) + 922, "#EEF1F6");
        await app.WaitUntilStill(Quiet, Limit);

        // The sign-up form's e-mail field: the column is centred in the 2160-unit-tall canvas, the field 922 units down it.
        Click(app, window, 540, ((2160 - 1728) / 2) + 922);
        var email = $"input-{Guid.NewGuid():N}@example.com";
        app.OnScreen("xdotool", "type", "--delay", "10", email);
        app.OnScreen("xdotool", "key", "Tab");
        app.OnScreen("xdotool", "type", "--delay", "10", "Secret1!");
        app.OnScreen("xdotool", "key", "Tab");
        app.OnScreen("xdotool", "type", "--delay", "10", "Secret1!");
        app.OnScreen("xdotool", "key", "Return");

        await app.WaitForLine(line => line.Contains("Signing up success", StringComparison.Ordinal), Limit);
        await OpenTheVerificationLink(app);
        await app.WaitForLine(line => line.Contains("Getting userdata from backend completed", StringComparison.Ordinal), Limit);

        // The Wallet item of the navigation bar: white until selected, then its highlight in the primary colour's soft tint.
        var (x, y) = (324, 2160 - 190 + 66);
        await WaitForPixel(app, window, x, y, "#FFFFFF");
        await app.WaitUntilStill(Quiet, Limit);
        Click(app, window, x, y);
        await WaitForPixel(app, window, x, y, "#E6EDFC");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private static void Click(WindowedApp app, string window, float x, float y)
    {
        app.OnScreen("xdotool", "mousemove", "--sync", "--window", window, Pixels(x), Pixels(y));
        app.OnScreen("xdotool", "click", "1");
    }

    private static string Pixels(float units) => ((int)(units * Scale)).ToString(CultureInfo.InvariantCulture);

    // The colour of one pixel of the window, as its screen shows it.
    private static string PixelAt(WindowedApp app, string window, float x, float y)
    {
        var text = app.OnScreen("import", "-window", window, "-crop", $"1x1+{Pixels(x)}+{Pixels(y)}", "-depth", "8", "txt:-");
        return HexColour().Match(text).Value.ToUpperInvariant();
    }

    // Polls the screen; the limit only turns a lost event into a failure.
    private static async Task WaitForPixel(WindowedApp app, string window, float x, float y, string colour)
    {
        var seen = "";
        for (var watch = System.Diagnostics.Stopwatch.StartNew(); watch.Elapsed < Limit; await Task.Delay(50))
        {
            if ((seen = PixelAt(app, window, x, y)) == colour)
            {
                return;
            }
        }

        Assert.Fail($"the pixel at {x},{y} stayed {seen}, never {colour}:\n{app.Output}");
    }

    // The service writes the mail before it answers the send, and the app logs the answer: from then on the mail is there.
    private async Task OpenTheVerificationLink(WindowedApp app)
    {
        await app.WaitForLine(line => line.Contains("Sending verification email success", StringComparison.Ordinal), Limit);
        var outbox = Path.Combine(_data, "local-services", "outbox");
        var link = Link().Match(File.ReadAllText(Assert.Single(Directory.GetFiles(outbox, "*.eml")))).Value;

        Assert.NotEmpty(link);
        using var http = new HttpClient();
        (await http.GetAsync(link)).EnsureSuccessStatusCode();
    }

    [GeneratedRegex("#[0-9A-Fa-f]{6}")]
    private static partial Regex HexColour();

    [GeneratedRegex("http://127\\.0\\.0\\.1:[0-9]+/[^\\s\"<>]+")]
    private static partial Regex Link();
}
