/*
 * Parses argument arrays with CommandLine.Parse and checks that paths come out absolute and that
 * an option lacking its value throws.
 */
using App.Shell;

namespace App.Tests.Shell;

public sealed class CommandLineTests
{
    [Fact]
    public void ADataFolderIsTakenAsAFullPathBesideTheFlowOptions()
    {
        var command = CommandLine.Parse(["--flow", "a.flow", "--data-dir", "run-data", "--headless"]);

        Assert.Equal(Path.GetFullPath("run-data"), command.DataDirectory);
        Assert.Equal(Path.GetFullPath("a.flow"), command.FlowPath);
        Assert.True(command.Headless);
        // Without --data-dir the property stays null, so callers can tell an absent folder from a
        // given one.
        Assert.Null(CommandLine.Parse(["--flow", "a.flow"]).DataDirectory);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", " ")]
    [InlineData("--flow")]
    public void AnOptionWithoutItsValueIsRefused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
}
