namespace App.Session;

/// <summary>One transfer as the statement shows it: the history entry, and for a sale its rate and rupees, for a sale or
/// a withdrawal where the money went.</summary>
public sealed class StatementEntry
{
    public Transfer Transfer = new();

    /// <summary>INR per USDT of a sale; null for other transfers and for sales recorded before rates were kept.</summary>
    public decimal? Rate;

    /// <summary>The rupees a sale paid; null where <see cref="Rate"/> is.</summary>
    public decimal? Inr;

    /// <summary>The UPI id or bank account paid, or the wallet withdrawn to; empty for a top-up.</summary>
    public string Destination = "";
}
