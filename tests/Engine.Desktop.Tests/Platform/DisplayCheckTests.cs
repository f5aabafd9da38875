/*
 * Checks DisplayCheck.Problem against made-up environments: null means a window can open,
 * otherwise the result names the problem.
 */
using Engine.Desktop.Platform;

namespace Engine.Desktop.Tests.Platform;

public sealed class DisplayCheckTests
{
    // The window opens through X11 only: a Wayland session without Xwayland has nothing it can open on.
    [Theory]
    [InlineData(true, null, null, DisplayCheck.Missing)]
    [InlineData(true, "", "", DisplayCheck.Missing)]
    [InlineData(true, ":0", null, null)]
    [InlineData(true, null, "wayland-0", DisplayCheck.WaylandOnly)]
    [InlineData(true, "", "wayland-0", DisplayCheck.WaylandOnly)]
    [InlineData(true, ":99", "wayland-1", null)]
    [InlineData(false, null, null, null)]
    [InlineData(false, null, "wayland-0", null)]
    public void AWindowCanOpenWhenLinuxNamesAnXDisplayAndAlwaysElsewhere(bool isLinux, string? x11, string? wayland, string? expected)
    {
        // An empty value must give the same answer as an absent one, so the cases cover both.
        var variables = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };

        // Variables are looked up through the delegate, which keeps the machine's own display
        // settings out of the result.
        var problem = DisplayCheck.Problem(isLinux, name => variables.GetValueOrDefault(name));

        Assert.Equal(expected, problem);
    }
}
