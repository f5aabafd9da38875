namespace App.Bench;

/// <summary>
/// One thing a user does on the main scene: tap the control named <see cref="Tap"/>, see <see cref="Shows"/> come
/// up, and (for a popup) close it again with the back key.
/// </summary>
internal sealed record UseStep(string Tap, string Shows, bool Close = false)
{
    /// <summary>A round through every page and popup, in the order a user might go.</summary>
    public static readonly IReadOnlyList<UseStep> Round =
    [
        new("HomeNavItem", "HomePage"),
        new("TopupButton", "TopupPage", Close: true),
        new("WithdrawButton", "WithdrawPage", Close: true),
        new("WalletNavItem", "WalletPage"),
        new("UPINavItem", "UpiPage"),
        new("AddButton", "AddUpiPanel", Close: true),
        new("BankNavItem", "BankPage"),
        new("AddButton", "AddBankPanel", Close: true),
        new("HistoryNavItem", "HistoryPage"),
        new("MenuButton", "MenuPanel", Close: true),
    ];

    public override string ToString() => $"{Tap} -> {Shows}";
}
