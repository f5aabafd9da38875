namespace Backend.Accounts;

/// <summary>Where the rupees of a sale go: a UPI id or a bank account number.</summary>
internal sealed record PayoutMethod(string Kind, string Destination);
