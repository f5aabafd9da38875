using System.Diagnostics;
using Engine.UI.Automation;

namespace App.Tests.Support;

/// <summary>Runs a driver's frames without moving the manual clock until a condition holds: replies and sign-in events arrive on other threads.</summary>
internal static class Settling
{
    // A safety bound for replies from loopback servers, not a measured time: it only turns a hang into a failure.
    private static readonly TimeSpan ReplyBound = TimeSpan.FromSeconds(20);

    /// <param name="gaveUp">What the failure says: what was awaited and what was on screen.</param>
    public static void Until(UiDriver driver, Func<bool> done, Func<string> gaveUp)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > ReplyBound)
            {
                throw new TimeoutException(gaveUp());
            }

            driver.Step(0);
            Thread.Sleep(1);
        }
    }
}
