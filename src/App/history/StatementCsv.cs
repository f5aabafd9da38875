using System.Globalization;
using System.Text;
using App.Session;

namespace App.History;

/// <summary>
/// The statement as CSV (RFC 4180: comma-separated, CRLF line ends, a field in double quotes when it holds a comma, a
/// quote or a line break, quotes doubled). Times in UTC and in the local zone, both ISO 8601; numbers with a point.
/// A text field that a spreadsheet would take for a formula (beginning with =, +, -, @, a tab or a carriage return)
/// gets a leading apostrophe, so opening the file never runs what a transfer's text says.
/// </summary>
public static class StatementCsv
{
    public static readonly IReadOnlyList<string> Header =
        ["Time (UTC)", "Local time", "Type", "Status", "USDT", "Rate (INR per USDT)", "INR", "Destination", "Note"];

    private static readonly char[] FormulaStarts = ['=', '+', '-', '@', '\t', '\r'];

    private static readonly char[] NeedsQuotes = [',', '"', '\r', '\n'];

    public static string Write(IEnumerable<StatementEntry> entries, TimeZoneInfo zone)
    {
        var csv = new StringBuilder();
        Line(csv, Header);
        foreach (var entry in entries)
        {
            var transfer = entry.Transfer;
            var utc = DateTime.SpecifyKind(transfer.Time, DateTimeKind.Utc);
            var local = new DateTimeOffset(utc).ToOffset(zone.GetUtcOffset(utc));
            Line(csv,
            [
                utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
                local.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture),
                Guarded(transfer.Type ?? ""),
                transfer.Result ? "Successful" : "Failed",
                Guarded(transfer.Amount ?? ""),
                Number(entry.Rate),
                Number(entry.Inr),
                Guarded(entry.Destination),
                Guarded(transfer.Message ?? ""),
            ]);
        }

        return csv.ToString();
    }

    private static string Number(decimal? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "";

    private static string Guarded(string text) => text.Length > 0 && FormulaStarts.Contains(text[0]) ? "'" + text : text;

    private static void Line(StringBuilder csv, IReadOnlyList<string> fields)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0)
            {
                csv.Append(',');
            }

            var field = fields[i];
            if (field.IndexOfAny(NeedsQuotes) >= 0)
            {
                csv.Append('"').Append(field.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
            }
            else
            {
                csv.Append(field);
            }
        }

        csv.Append("\r\n");
    }
}
