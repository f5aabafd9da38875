using System.Numerics;
using App.Tests.Support;
using Engine.Core;

namespace App.Tests.MainScene;

/// <summary>Every page and popup of the main scene, at every window size, has each control where a user can reach it.</summary>
public sealed class LayoutTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    public static TheoryData<int, int> Sizes => new() { { 360, 640 }, { 450, 900 }, { 600, 660 }, { 1200, 800 }, { 1920, 1080 } };

    private static readonly string[] NavItems = ["HomeNavItem", "WalletNavItem", "UPINavItem", "BankNavItem", "HistoryNavItem"];

    protected override AccountReply InitialAccount => new()
    {
        Usdt = 1234567.123456m,
        Freeze = 12.5m,
        EnabledUpi = "a.very.long.upi.identifier.for.testing@okhdfcbank",
        Banks = [true, false],
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryPageKeepsItsControlsInTheWindowAboveTheNavigationBarOrScrollable(int width, int height)
    {
        Resize(width, height);
        var problems = new List<string>();
        foreach (var item in NavItems)
        {
            Driver.Tap(item);
            Driver.StepFor(0.5);
            problems.AddRange(Check().Select(p => $"{item}: {p}"));
        }

        Assert.True(problems.Count == 0, $"{width} x {height}:\n{string.Join('\n', problems)}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryPopupKeepsItsControlsInTheWindowOrScrollable(int width, int height)
    {
        Resize(width, height);
        var problems = new List<string>();
        foreach (var popup in Object("PopupLayer").Children.ToArray())
        {
            popup.SetActive(true);
            Driver.StepFor(0.5);
            problems.AddRange(Check().Select(p => $"{popup.Name}: {p}"));
            popup.SetActive(false);
            Driver.Step();
        }

        Assert.True(problems.Count == 0, $"{width} x {height}:\n{string.Join('\n', problems)}");
    }

    private void Resize(int width, int height)
    {
        Driver.Ui.ScreenSize = new Vector2(width, height);
        Driver.Step();
    }

    private List<string> Check()
    {
        var navBar = Object("NavBar");
        var check = new LayoutCheck(Driver.Ui, Object("PageArea"), navBar.Rect.WorldRect.Y);
        return check.Unreachable(App.Runtime.Scenes.ActiveScene.Roots.Concat(App.Runtime.Scenes.PersistentScene.Roots));
    }
}
