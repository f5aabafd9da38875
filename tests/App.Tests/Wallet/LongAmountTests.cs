/*
 * Checks long amounts by what reaches the renderer, since a label's Text stays whole even when the
 * drawn line is cut. A test sets a window size, opens a page and hands its labels to
 * AssertDrawnWhole, which draws the UI into a TextRecorder and looks for the same strings there.
 */
using System.Numerics;
using App.Tests.MainScene;
using App.Wallet;
using Engine.UI;

namespace App.Tests.Wallet;

/// <summary>
/// A balance too long for its line at the narrowest window is drawn smaller, never cut: "987,654,323,114.55…" hid
/// the last digits of the user's money.
/// </summary>
public sealed class LongAmountTests(MainSceneIdentity identity) : MainSceneTest(identity)
{
    /// <summary>
    /// Formatted with grouping, the balance is 987,654,321,987.654321, 22 characters long, and the
    /// frozen amount of the initial account has 18. Both pass the length check in AssertDrawnWhole.
    /// </summary>
    private const decimal Balance = 987654321987.654321m;

    protected override AccountReply InitialAccount => new() { Usdt = Balance, Freeze = 987654321.654321m, Selling = true };

    [Theory]
    [InlineData(360, 640)]
    [InlineData(450, 900)]
    public void EveryDigitOfALongBalanceIsDrawnOnTheHomeAndWalletPages(int width, int height)
    {
        Driver.Ui.ScreenSize = new Vector2(width, height);
        Driver.Step();
        var home = Component<HomeScreen>();
        AssertDrawnWhole(home.balanceText!, home.freezeText!);

        Driver.Tap("WalletNavItem");
        Driver.StepFor(0.5);
        var wallet = Component<WalletWindow>();
        AssertDrawnWhole(wallet.balance!, wallet.matching!);
    }

    [Fact]
    public void TheConfirmationOfALongWithdrawalShowsEveryDigit()
    {
        Driver.Ui.ScreenSize = new Vector2(360, 640);
        TapAndSettle("WithdrawButton");
        Driver.Type("WalletInput", UserWallet);
        Driver.Type("AmountInput", "987654321.654321");
        Driver.Tap("WithdrawSubmit");
        Driver.StepFor(0.5);

        var confirmation = Component<WithdrawConfirmation>();
        AssertDrawnWhole(confirmation.amountText!, confirmation.balanceAfterText!);
    }

    private void AssertDrawnWhole(params Label[] labels)
    {
        // A new recorder for each check keeps text drawn on an earlier page from satisfying a
        // later one.
        var renderer = new TextRecorder(Driver.Ui.Measurer);
        Driver.Ui.Draw(renderer);
        foreach (var label in labels)
        {
            // Guards the test itself: a short text would fit at full size and prove nothing about
            // shrinking.
            Assert.True(label.Text.Length > 15, $"'{label.Text}' is too short to show the fault");
            // The collection is searched for an equal string, not a substring, so a text drawn
            // with an ellipsis or split over two draw calls fails.
            Assert.Contains(label.Text, renderer.Texts);
        }
    }

    // Records the text each label is drawn with; measures as the test's UI does.
    private sealed class TextRecorder(ITextMeasurer measurer) : IRenderer
    {
        public List<string> Texts { get; } = [];

        public Vector2 MeasureText(string text, float fontSize, bool bold = false) => measurer.MeasureText(text, fontSize, bold);

        public void DrawText(string text, RectF rect, TextStyle style, Color color) => Texts.Add(text);

        public void FillRect(RectF rect, Color color, float cornerRadius)
        {
        }

        public void StrokeRect(RectF rect, Color color, float cornerRadius, float thickness)
        {
        }

        public void DrawPicture(Picture picture, RectF rect, Color tint)
        {
        }

        public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color)
        {
        }

        public void PushClip(RectF rect)
        {
        }

        public void PopClip()
        {
        }
    }
}
