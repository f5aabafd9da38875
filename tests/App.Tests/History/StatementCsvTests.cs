/*
 * Writes entries with StatementCsv, saves them with StatementFile and compares the rows parsed
 * from the saved file, so the text and the file are checked together. Each test has its own
 * temporary folder, removed with its contents by Dispose. The day passed to Save only names the
 * file; the times in a row come from the transfer and the zone given to Write.
 */
using App.History;
using App.Session;
using App.Tests.Support;

namespace App.Tests.History;

/// <summary>The statement file, read back with a CSV parser: quoting, the formula guard, both times, one row per transfer.</summary>
public sealed class StatementCsvTests : IDisposable
{
    private static readonly TimeZoneInfo IndiaLike =
        TimeZoneInfo.CreateCustomTimeZone("UTC+05:30 statement", TimeSpan.FromMinutes(330), "UTC+05:30 statement", "UTC+05:30 statement");

    private readonly string _folder = Directory.CreateTempSubdirectory("usdtseller-statement-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// 20:15:07 UTC on 31 March is 01:45:07 on 1 April in the test's zone, so the UTC and local
    /// columns differ in date as well as hour. Rate and Inr stay unset unless a test fills them in.
    /// </summary>
    private static StatementEntry Entry(string type, string destination = "", string message = "", bool result = true) => new()
    {
        Transfer = new Transfer { Type = type, Result = result, Amount = "10.5", Message = message, Time = new DateTime(2026, 3, 31, 20, 15, 7, DateTimeKind.Utc) },
        Destination = destination,
    };

    private string[] SavedRow(StatementEntry entry)
    {
        var path = StatementFile.Save(_folder, new DateTime(2026, 4, 1), StatementCsv.Write([entry], IndiaLike));
        var rows = CsvRows.Read(path);
        // The header and one entry make two rows. A line break in a field that was not quoted
        // would add a third and fail here.
        Assert.Equal(2, rows.Count);
        File.Delete(path);
        return rows[1];
    }

    [Fact]
    public void SaleRowCarriesBothTimesTheAmountsAndWhereTheRupeesWent()
    {
        var sale = Entry("Sell", "asha@okaxis", "929.25 INR to UPI asha@okaxis");
        sale.Rate = 88.5m;
        sale.Inr = 929.25m;

        var path = StatementFile.Save(_folder, new DateTime(2026, 4, 1, 1, 45, 0), StatementCsv.Write([sale, Entry("Deposit")], IndiaLike));
        var rows = CsvRows.Read(path);

        Assert.Equal(Path.Combine(_folder, "usdt-seller-statement-2026-04-01.csv"), path);
        Assert.Equal(StatementCsv.Header, rows[0]);
        Assert.Equal(
            ["2026-03-31T20:15:07Z", "2026-04-01T01:45:07+05:30", "Sell", "Successful", "10.5", "88.5", "929.25", "asha@okaxis", "929.25 INR to UPI asha@okaxis"],
            rows[1]);
        // A deposit without a rate or rupee amount leaves those fields empty rather than zero. The
        // range covers columns 2 to 6, from the type to the rupees.
        Assert.Equal(["Deposit", "Successful", "10.5", "", ""], rows[2][2..7]);
        Assert.Equal(3, rows.Count);
    }

    /// <summary>
    /// Text starting with =, +, -, @ or a tab gets an apostrophe in front, which stays in the value
    /// when read back. "a=b" is unchanged because only the first character counts. Commas, quotes
    /// and line breaks need quoting alone and come back as they were.
    /// </summary>
    [Theory]
    [InlineData("Paid, with thanks", "Paid, with thanks")]
    [InlineData("He said \"done\"", "He said \"done\"")]
    [InlineData("line one\r\nline two", "line one\r\nline two")]
    [InlineData("=HYPERLINK(\"http://x\",\"y\")", "'=HYPERLINK(\"http://x\",\"y\")")]
    [InlineData("+91 98765 43210", "'+91 98765 43210")]
    [InlineData("-2+3", "'-2+3")]
    [InlineData("@SUM(A1:A9)", "'@SUM(A1:A9)")]
    [InlineData("\t=1+1", "'\t=1+1")]
    [InlineData("a=b", "a=b")]
    public void TextIsQuotedAsRfc4180SaysAndAFormulaNeverStartsAField(string message, string read)
    {
        // The same text goes into the destination and the message, columns 7 and 8, since both
        // need the guard.
        var row = SavedRow(Entry("Withdraw", destination: message, message: message, result: false));

        Assert.Equal(read, row[7]);
        Assert.Equal(read, row[8]);
        Assert.Equal("Failed", row[3]);
        Assert.Equal(9, row.Length);
    }

    [Fact]
    public void FileOfTheSameDayIsKeptAndTheNewOneNumbered()
    {
        var day = new DateTime(2026, 4, 1);
        var first = StatementFile.Save(_folder, day, StatementCsv.Write([Entry("Sell")], IndiaLike));
        // With no entries the header is still written, so this file has one row. The first file
        // still having two shows that it was not overwritten.
        var second = StatementFile.Save(_folder, day, StatementCsv.Write([], IndiaLike));

        Assert.Equal(Path.Combine(_folder, "usdt-seller-statement-2026-04-01 (2).csv"), second);
        Assert.Equal(2, CsvRows.Read(first).Count);
        Assert.Single(CsvRows.Read(second));
        Assert.StartsWith("\uFEFF", File.ReadAllText(first, new System.Text.UTF8Encoding(false)));
        // Unix file modes cannot be read on Windows, so the check that only the owner may read and
        // write the file runs elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first));
        }
    }
}
