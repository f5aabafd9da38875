using System.Globalization;
using App.Session;

namespace App.History;

/// <summary>What a history row says about a transfer: its headline, its second line and its local time.</summary>
internal static class TransferText
{
    private const string SellSecondLine = "You will receive the equivalent amount in INR in your payment method";

    /// <summary>False for a transfer of a kind the list does not show (the type is compared exactly, case included).</summary>
    public static bool TryDescribe(Transfer transfer, out string headline, out string secondLine)
    {
        var amount = transfer.Amount ?? "";
        var message = transfer.Message ?? "";
        (headline, secondLine) = (transfer.Type, transfer.Result) switch
        {
            ("Sell", true) => (amount + " USDT Sold", SellSecondLine),
            ("Sell", false) => ("Sell failed", message),
            ("Deposit", true) => ("Topup Successful", amount + " USDT has been added to your account"),
            ("Deposit", false) => ("Topup Failed", message),
            ("Withdraw", true) => ("Withdraw Successful", amount + " USDT has been added to your wallet"),
            ("Withdraw", false) => ("Withdraw Failed", message),
            _ => ("", ""),
        };
        return headline.Length > 0;
    }

    /// <summary>
    /// The time in <paramref name="zone"/> as the culture's short date, two blanks and its short time. A time
    /// without a zone is taken as UTC; a local one is shown as it is.
    /// </summary>
    public static string Time(DateTime time, TimeZoneInfo zone, CultureInfo culture)
    {
        var local = time.Kind == DateTimeKind.Local
            ? time
            : TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(time, DateTimeKind.Utc), zone);
        return local.ToString("d", culture) + "  " + local.ToString("t", culture);
    }
}
