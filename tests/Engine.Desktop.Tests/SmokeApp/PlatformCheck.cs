using System.Globalization;
using Engine.Core;
using Engine.Services;
using Engine.UI;

namespace Engine.Desktop.SmokeApp;

/// <summary>
/// Tries the window's clipboard, audio device and text measuring once the page runs and reports on standard output;
/// shows a toast and a selection in a focused field for the screenshot.
/// </summary>
internal sealed class PlatformCheck : Component
{
    public const string ClipText = "₹ 1,234.50 • copied";

    public const string MeasuredText = "To the wallet: balance after 1,234.56 USDT";

    /// <summary>The small and large pixel sizes <see cref="MeasuredText"/> is measured at, in each face.</summary>
    private static readonly int[] MeasuredSizes = [9, 90];

    protected override void OnStarted()
    {
        var clipboard = Runtime.Services.Get<IClipboard>();
        clipboard.SetPlainText("amount", ClipText);
        Console.WriteLine($"clipboard {(clipboard.GetText() == ClipText ? "ok" : "wrong")}");

        var audio = Runtime.Services.Get<IAudioDevice>();
        var player = audio.CreatePlayer();
        player.Clip = new AudioClip("beep", Beep(), 22050);
        player.Volume = 0.2f;
        player.Play();
        Console.WriteLine($"audio {(audio.IsAvailable ? "available" : "silent")}");

        var measurer = UiSystem.Of(Runtime).Measurer;
        foreach (var bold in new[] { false, true })
        {
            var widths = MeasuredSizes.Select(size => measurer.MeasureText(MeasuredText, size, bold).X.ToString("R", CultureInfo.InvariantCulture));
            Console.WriteLine($"text width {(bold ? "bold" : "regular")} {string.Join(' ', widths)}");
        }

        Toasts.Show("Copied to clipboard");

        // A focused field shows its selection and caret in the screenshot.
        var email = GameObject.Find("Email")!.GetComponent<TextInput>()!;
        email.Focus();
        email.Select(5, 12);
    }

    private static float[] Beep()
    {
        var samples = new float[2205];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.3f * MathF.Sin(i * 2f * MathF.PI * 880f / 22050f);
        }

        return samples;
    }
}
