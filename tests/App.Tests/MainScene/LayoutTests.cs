/*
 * Walks the pages and popups of the main scene at several window sizes and collects layout
 * problems as text. Check hands the scene to LayoutCheck, which reports controls out of reach;
 * ControlsUnder finds those that a toast overlaps. Element rectangles are in canvas units while
 * toasts are in window pixels, so they are multiplied by the scale before being compared. The
 * theories gather problems over all pages or popups before asserting, so one run names each of
 * them.
 */
using System.Numerics;
using App.Tests.Support;
using Engine.Core;

namespace App.Tests.MainScene;

/// <summary>Every page and popup of the main scene, at every window size, has each control where a user can reach it.</summary>
public sealed class LayoutTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// Width and height in pixels, from a narrow phone shape to a wide desktop one.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 360, 640 }, { 450, 900 }, { 600, 660 }, { 1200, 800 }, { 1920, 1080 } };

    private static readonly string[] NavItems = ["HomeNavItem", "WalletNavItem", "UPINavItem", "BankNavItem", "HistoryNavItem"];

    /// <summary>
    /// Long digits and a long UPI id put pressure on the layout, and two bank accounts give the
    /// page a list with both switch states.
    /// </summary>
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
            // Half a second on the manual clock lets the page settle before it is measured.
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
        // Popups are switched on directly, without their openers, and one at a time so that none
        // hides or shifts another. The array is a snapshot, so the loop does not depend on the
        // child list while popups change.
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

    [Theory]
    [InlineData(360, 640)]
    [InlineData(1200, 800)]
    public void TheDeleteQuestionShowsAWholeLongIdAndItsCardGrowsToHoldIt(int width, int height)
    {
        Resize(width, height);
        var popup = Object("UpiDeleteConfirm");
        var message = popup.Find("Message")!.GetComponent<Engine.UI.Label>()!;
        // The 120 x's have no space to break at, so the text wraps only if a long word can be
        // split.
        message.Text = "Do you want to delete the UPI ID " + new string('x', 120) + "@okhdfcbank? Payouts will no longer go to it.";
        popup.SetActive(true);
        Driver.StepFor(0.5);

        var lines = Engine.UI.TextFitting.WrappedLines(message.Text, message.GameObject.Rect.Width, message.FontSize, message.Bold, Driver.Ui.Measurer);
        // Guards the test itself: with three lines or fewer, the height check below would prove
        // little.
        Assert.True(lines > 3, $"{lines} lines: the text is not long enough to show the fault");
        // The label must be at least as high as its lines together, taking the height of "Ag",
        // which has both an ascender and a descender, as one line.
        Assert.True(message.GameObject.Rect.Height >= lines * Driver.Ui.Measurer.MeasureText("Ag", message.FontSize).Y, "the message is cut");
        var problems = Check();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AToastCoversNoControlOfAnyPageAndStaysInTheColumn(int width, int height)
    {
        Resize(width, height);
        var problems = new List<string>();
        foreach (var item in NavItems)
        {
            Driver.Tap(item);
            Driver.StepFor(0.5);
            App.Toasts.Show("A message long enough to need a second line when the window is narrow, as some of the app's are");
            Driver.Step();
            var (toast, _, _) = Driver.Ui.CurrentToastRect()!.Value;
            var column = Object("Column").Rect.WorldRect;
            // Brings the column into the toast's pixels: at scale 0.5 a column starting at 100
            // units starts at pixel 50, and a toast may begin no further left than 49.5.
            var scale = Driver.Ui.ScaleOf(Object("Column"));
            if (toast.X < (column.X * scale) - 0.5f || toast.Right > (column.Right * scale) + 0.5f)
            {
                problems.Add($"{item}: the toast runs out of the column");
            }

            problems.AddRange(ControlsUnder(toast).Select(name => $"{item}: the toast covers {name}"));
            Driver.StepFor(4);
        }

        Assert.True(problems.Count == 0, $"{width} x {height}:\n{string.Join('\n', problems)}");
    }

    [Fact]
    public void AToastKeepsClearOfTheButtonJustPressedAndOfTheFocusedField()
    {
        Driver.Tap("UPINavItem");
        Driver.Tap("Add UPI ID");
        Driver.StepFor(0.5);
        Driver.Tap("UpiIdInput");
        App.Toasts.Show("Please enter upi id");
        Driver.Step();
        // The field was tapped just before, so it holds the focus when the toast is placed.
        Assert.DoesNotContain("UpiIdInput", ControlsUnder(Driver.Ui.CurrentToastRect()!.Value.Rect));

        Driver.Tap("AddUpiButton");
        Driver.Step();
        // This toast comes from pressing the button itself, so the control to keep clear of is now
        // the button.
        Assert.DoesNotContain("AddUpiButton", ControlsUnder(Driver.Ui.CurrentToastRect()!.Value.Rect));
    }

    // The shown buttons and fields that the rectangle (window pixels) overlaps.
    private List<string> ControlsUnder(Engine.UI.RectF toast)
    {
        var under = new List<string>();
        foreach (var root in App.Runtime.Scenes.ActiveScene.Roots)
        {
            foreach (var control in root.GetComponentsInChildren<Engine.UI.Button>(includeInactive: false).Cast<Engine.Core.Component>()
                .Concat(root.GetComponentsInChildren<Engine.UI.TextInput>(includeInactive: false)))
            {
                // Controls in fully transparent groups are skipped, since covering them hides
                // nothing from the user.
                if (Driver.IsVisible(control.Name) && Engine.UI.UiHierarchy.GroupOpacity(control.GameObject) > 0)
                {
                    var rect = control.GameObject.Rect.WorldRect;
                    var scale = Driver.Ui.ScaleOf(control.GameObject);
                    var pixels = new Engine.UI.RectF(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
                    // An overlap must exceed one pixel both ways, so edges that merely touch or
                    // differ by rounding do not count.
                    if (ShownPart(control.GameObject, pixels, scale).Intersect(toast) is { Width: > 1, Height: > 1 })
                    {
                        under.Add(control.Name);
                    }
                }
            }
        }

        return under;
    }

    // Clipped by the scroll views and masks around it.
    private static Engine.UI.RectF ShownPart(GameObject gameObject, Engine.UI.RectF pixels, float scale)
    {
        // Starts at the parent and goes up to the root, so nested masks each narrow the rectangle
        // further. The control's own scale is applied to the masks too, which relies on them
        // sharing its canvas scale.
        for (var parent = gameObject.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GetComponent<Engine.UI.RectMask>() is not null)
            {
                var mask = parent.Rect.WorldRect;
                pixels = pixels.Intersect(new Engine.UI.RectF(mask.X * scale, mask.Y * scale, mask.Width * scale, mask.Height * scale));
            }
        }

        return pixels;
    }

    /// <summary>
    /// The step after the size change lets the layout follow before anything is measured.
    /// </summary>
    private void Resize(int width, int height)
    {
        Driver.Ui.ScreenSize = new Vector2(width, height);
        Driver.Step();
    }

    /// <summary>
    /// The bar's top edge is read anew on each call, because it moves with the window size.
    /// Persistent roots are included, so controls outside the active scene are checked as well.
    /// </summary>
    private List<string> Check()
    {
        var navBar = Object("NavBar");
        var check = new LayoutCheck(Driver.Ui, Object("PageArea"), navBar.Rect.WorldRect.Y);
        return check.Unreachable(App.Runtime.Scenes.ActiveScene.Roots.Concat(App.Runtime.Scenes.PersistentScene.Roots));
    }
}
