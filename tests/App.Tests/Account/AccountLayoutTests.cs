/*
 * Checks the account screens by resizing the window of a running app and asking LayoutCheck which
 * controls cannot be reached. The layout tests gather the complaints from all sizes before
 * asserting, so one run reports every failing combination. A further test hovers over the selected
 * tab and compares its tint. The identity service is shared by the class, while xUnit builds a new
 * instance, and so a new app, for each test case.
 */
using System.Numerics;
using App.Account;
using App.Tests.Account.Support;
using App.Tests.Support;

namespace App.Tests.Account;

/// <summary>The account screens, at every window size, have each control where a user can reach it.</summary>
public sealed class AccountLayoutTests(IdentityServiceHost service) : IClassFixture<IdentityServiceHost>, IDisposable
{
    private static readonly Vector2[] Sizes = [new(360, 640), new(450, 900), new(600, 660), new(1200, 800), new(1920, 1080)];

    private readonly AppHarness _app = new(service);

    public void Dispose() => _app.Dispose();

    [Fact]
    public void BothFormsKeepTheirControlsReachableAtEverySize()
    {
        var screen = _app.StartAtSignUp();

        var problems = new List<string>();
        foreach (var size in Sizes)
        {
            foreach (var signUp in new[] { true, false })
            {
                screen.ActivateTab(signUp);
                // The prefix names the combination that failed, such as the 600 by 660 window with
                // the sign-in form.
                problems.AddRange(Check(size).Select(p => $"{size} {(signUp ? "sign-up" : "sign-in")}: {p}"));
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public async Task TheVerificationScreenKeepsItsControlsReachableAtEverySize()
    {
        await _app.SeedSignedInAsync(verified: false);
        _app.StartAndRoute(() => _app.Top is EmailVerificationUI, "the verification screen");

        var problems = Sizes.SelectMany(size => Check(size).Select(p => $"{size}: {p}")).ToList();

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void TheSelectedTabKeepsItsLookUnderThePointer()
    {
        _app.StartAtSignUp();
        var tab = _app.Driver.Get("SignupTab");
        var image = tab.GetComponent<Engine.UI.Image>()!;
        var button = tab.GetComponent<Engine.UI.Button>()!;
        // Taken before the pointer moves, as the reference for the comparison below.
        var before = button.TintFor(image.Color);

        // WorldRect is in reference units while pointer events are in pixels, hence the scale.
        var centre = tab.Rect.WorldRect.Center * _app.Driver.Ui.ScaleOf(tab);
        _app.Driver.Ui.Post(new Engine.UI.PointerMoved(centre));
        _app.Driver.Step();

        Assert.Equal(before, button.TintFor(image.Color));
    }

    private List<string> Check(Vector2 size)
    {
        _app.Driver.Ui.ScreenSize = size;
        // The new size has to go through a frame before positions are checked, or the check would
        // see the previous layout.
        _app.Driver.Step();
        return new LayoutCheck(_app.Driver.Ui).Unreachable(_app.Runtime.Scenes.ActiveScene.Roots);
    }
}
