namespace App.Session;

/// <summary>One history entry: a sell, a deposit or a withdrawal.</summary>
public sealed class Transfer
{
    public bool Result;

    public string? Type;

    public string? Message;

    public string? Amount;

    /// <summary>The instant of the transfer, in UTC.</summary>
    public DateTime Time;
}
