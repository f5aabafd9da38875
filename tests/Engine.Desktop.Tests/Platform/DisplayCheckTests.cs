using Engine.Desktop.Platform;

namespace Engine.Desktop.Tests.Platform;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(true, ":99", "wayland-1", true)]
    [InlineData(false, null, null, true)]
    public void AWindowCanOpenWhenLinuxNamesADisplayAndAlwaysElsewhere(bool isLinux, string? x11, string? wayland, bool opens)
    {
        var variables = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };

        var problem = DisplayCheck.Problem(isLinux, name => variables.GetValueOrDefault(name));

        Assert.Equal(opens ? null : DisplayCheck.Missing, problem);
    }
}
