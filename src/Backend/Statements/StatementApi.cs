using System.Globalization;
using Backend.Accounts;
using Backend.Auth;
using Backend.Json;
using Backend.Storage;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Backend.Statements;

/// <summary>
/// Every transfer the account holds, a page at a time, for a statement the user keeps; the record's history stops
/// at the newest 100. "before" is the "next" of the page before; without it the first page comes.
/// </summary>
internal static class StatementApi
{
    public const int PageSize = 100;

    public static RouteGroupBuilder MapStatement(this RouteGroupBuilder group)
    {
        group.MapPost("/transfers", ReadPageAsync);
        return group;
    }

    private static async Task<Results<Ok<StatementPage>, BadRequest<ErrorReply>>> ReadPageAsync(
        UserRequest request, IAccountStore store, CancellationToken ct)
    {
        var before = long.MaxValue;
        if (request.Field("before") is { } cursor
            && !long.TryParse(cursor, NumberStyles.None, CultureInfo.InvariantCulture, out before))
        {
            return Refusal.Because("The page to read is not one this service gave.");
        }
        var page = await store.ReadAsync(async s =>
        {
            if (await AccountQueries.VersionAsync(s, request.AccountId) is null)
            {
                return null;
            }
            // One row more than a page tells whether another page follows.
            var rows = await s.QueryAsync(
                $"""
                SELECT seq, result, type, message, amount, time, rate, inr, destination FROM transfers
                WHERE account_id = @id AND seq < @before ORDER BY seq DESC LIMIT {PageSize + 1}
                """,
                r => (Seq: r.GetInt64(0), Entry: new StatementEntry(
                    r.GetBoolean(1), r.GetString(2), r.GetString(3), Money.Text(r.GetDecimal(4)), AccountQueries.TimeText(r.GetInt64(5)),
                    r.IsDBNull(6) ? null : Money.Normalize(r.GetDecimal(6)), r.IsDBNull(7) ? null : Money.Normalize(r.GetDecimal(7)),
                    r.GetString(8))),
                ("@id", request.AccountId), ("@before", before));
            var shown = rows.Take(PageSize).ToList();
            var next = rows.Count > PageSize ? shown[^1].Seq.ToString(CultureInfo.InvariantCulture) : null;
            var newest = shown.Count > 0 ? shown[0].Seq.ToString(CultureInfo.InvariantCulture) : null;
            return new StatementPage([.. shown.Select(row => row.Entry)], next, newest);
        }, ct);
        return page is null ? Refusal.Because(Refusal.NoAccount) : TypedResults.Ok(page);
    }
}
