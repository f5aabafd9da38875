/*
 * Builds the JSON account record that the payout tests serve as the backend's reply, with
 * generated UPI ids and bank accounts to fill its lists. Omitted lists become empty arrays, while
 * an omitted enabled UPI id is written as null.
 */
using System.Text.Json;

namespace App.Tests.Payout;

/// <summary>An account record as the backend sends it, with the payout methods a test needs.</summary>
public static class AccountRecord
{
    public static string Json(
        IEnumerable<string>? upiIds = null,
        string? enabledUpi = null,
        IEnumerable<(string Holder, string Number, bool Enabled)>? banks = null) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["_id"] = "record-1",
            ["useremail"] = "payout@example.com",
            ["USDT"] = 10,
            ["UPIids"] = (upiIds ?? []).ToArray(),
            ["EnabledUPIid"] = enabledUpi,
            ["BankAccounts"] = (banks ?? []).Select(b => new Dictionary<string, object>
            {
                ["accountNumber"] = b.Number,
                ["holderName"] = b.Holder,
                ["bankName"] = "State Bank",
                ["accountType"] = "Savings",
                ["ifscCode"] = "SBIN0000001",
                ["enabled"] = b.Enabled,
            }).ToArray(),
            ["Transfers"] = Array.Empty<object>(),
        });

    /// <summary>
    /// Ids(3) gives user1@upi, user2@upi and user3@upi; Ids(0) is empty.
    /// </summary>
    public static IEnumerable<string> Ids(int count) => Enumerable.Range(1, count).Select(i => $"user{i}@upi");

    /// <summary>
    /// The index is padded to two digits, so Banks(3) ends with 100000001, 100000002 and 100000003,
    /// none of them enabled. Tests for duplicates rely on these numbers.
    /// </summary>
    public static IEnumerable<(string, string, bool)> Banks(int count) =>
        Enumerable.Range(1, count).Select(i => ($"Holder {i}", $"1000000{i:D2}", false));
}
