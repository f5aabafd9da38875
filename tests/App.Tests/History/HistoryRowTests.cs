/*
 * Checks how a transfer becomes a row of the history page: its texts, picture and time, and the
 * slot it lands in. Each test sets the account record, opens the page and reads the slots, asking
 * the driver where real visibility matters. The number of slots is fixed and a transfer's index
 * picks its slot, so one that cannot be shown leaves a gap, and those past the last slot are left
 * out.
 */
using System.Globalization;
using App.Scenes;
using App.Tests.Support;

namespace App.Tests.History;

public sealed class HistoryRowTests(SignedInIdentity identity) : HistoryScene(identity)
{
    private const string InrLine = "You will receive the equivalent amount in INR in your payment method";

    /// <summary>
    /// A failed row's second line is the backend's message, or empty when there is none. The amount
    /// is put into the text exactly as sent, so "7.000" keeps its zeros and a missing amount leaves
    /// the blank in front of "USDT Sold".
    /// </summary>
    public static TheoryData<string, bool, string?, string?, string, string> Rows => new()
    {
        { "Sell", true, "25", null, "25 USDT Sold", InrLine },
        { "Sell", false, "25", "Payout method rejected", "Sell failed", "Payout method rejected" },
        { "Deposit", true, "12.5", null, "Topup Successful", "12.5 USDT has been added to your account" },
        { "Deposit", false, "12.5", "Amount below minimum", "Topup Failed", "Amount below minimum" },
        { "Withdraw", true, "7.000", null, "Withdraw Successful", "7.000 USDT has been added to your wallet" },
        { "Withdraw", false, "7", "Invalid wallet", "Withdraw Failed", "Invalid wallet" },
        { "Sell", true, null, null, " USDT Sold", InrLine },
        { "Withdraw", false, "7", null, "Withdraw Failed", "" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachKindAndOutcomeReadsItsHeadlineOverItsSecondLineWithItsPicture(
        string type, bool result, string? amount, string? message, string headline, string secondLine)
    {
        Answer(Transfer(type, result, amount, message));

        Open();

        var slot = Slot(0);
        Assert.True(slot.GameObject.ActiveSelf);
        Assert.Equal(headline, slot.mainText!.Text);
        Assert.Equal(secondLine, slot.secondaryTxt!.Text);
        Assert.Same(result ? HistoryPictures.Success : HistoryPictures.Failed, slot.indicationImage!.Picture);
        Assert.True(Driver.IsVisible(headline));
        Assert.True(DotShown);
        Assert.True(ClearButtonShown);
        Assert.False(NoneTextShown);
    }

    [Fact]
    public void TransfersOfAnUnknownTypeLeaveTheirOwnSlotHiddenAndDoNotShiftTheOthers()
    {
        Answer(
            Transfer("Sell", amount: "1"),
            Transfer("Refund", amount: "2"),
            Transfer("Deposit", amount: "3"),
            Transfer("sell", amount: "4"),
            Transfer(null, amount: "5"),
            Transfer("Withdraw", amount: "6"));

        Open();

        // Types match exactly, including case, so "Refund", "sell" and the missing type hide slots
        // 1, 3 and 4. Slot 6 is hidden because there are only six transfers.
        Assert.Equal([true, false, true, false, false, true, false], ShownSlots(7));
        Assert.Equal("1 USDT Sold", Slot(0).mainText!.Text);
        Assert.Equal("3 USDT has been added to your account", Slot(2).secondaryTxt!.Text);
        Assert.Equal("6 USDT has been added to your wallet", Slot(5).secondaryTxt!.Text);
    }

    [Fact]
    public void OnlyAsManyTransfersAsThereAreSlotsAreShownAndTheLastCanBeScrolledTo()
    {
        var slots = HistoryPage.RowSlots;
        Assert.True(slots >= 50);
        // Each amount is the transfer's position counted from one, so the text identifies the row:
        // the last slot must read the slot count, and the five transfers after it must not appear.
        Answer([.. Enumerable.Range(1, slots + 5).Select(i => Transfer("Sell", amount: i.ToString(CultureInfo.InvariantCulture)))]);

        Open();

        Assert.Equal(slots, Window.historyItems.Length);
        Assert.All(Window.historyItems, s => Assert.True(s.GameObject.ActiveSelf));
        Assert.Equal($"{slots} USDT Sold", Slot(slots - 1).mainText!.Text);
        Assert.True(Driver.IsVisible("1 USDT Sold"));
        Assert.False(Driver.IsVisible($"{slots} USDT Sold"));

        // The distance grows with the number of slots, so the scroll reaches the end however many
        // there are.
        Driver.Scroll("Scroll", -(slots * 3));

        Assert.True(Driver.IsVisible($"{slots} USDT Sold"));
        Assert.False(Driver.IsVisible($"{slots + 1} USDT Sold"));
    }

    /// <summary>
    /// The zone is 5:30 ahead, so 18:30 UTC shows as 00:00 on the next day. A time without a zone
    /// is read as UTC. 02:00 at +02:00 is midnight UTC and shows as 05:30.
    /// </summary>
    public static TheoryData<string, string, string> Times => new()
    {
        { "2024-01-05T18:30:00Z", "", "01/06/2024  00:00" },
        { "2024-01-05T18:30:00Z", "en-GB", "06/01/2024  00:00" },
        { "2024-01-05T18:30:00Z", "de-DE", "06.01.2024  00:00" },
        { "2024-01-05T18:30:00", "en-GB", "06/01/2024  00:00" },
        { "2024-01-06T02:00:00+02:00", "en-GB", "06/01/2024  05:30" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void TimesShowInTheDevicesZoneAsItsCulturesShortDateTwoBlanksAndShortTime(string time, string culture, string shown)
    {
        // The culture must be in place before the page formats its rows, and is put back even when
        // a check fails so that it does not leak into other tests.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Answer(Transfer("Deposit", time: time));

            Open();

            Assert.Equal(shown, Slot(0).timeTxt!.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
