/*
 * Drives the export and the clear question through the history page, with a backend that hands out
 * the statement in pages. The next value of one page is sent as the before field of the following
 * request, and a null next ends the statement; only then is a file saved and its path copied.
 * "Export and clear" sends its clear request after the save, with the first page's newest mark as
 * upTo. The tests step the app until a result toast appears, then examine the folder, clipboard,
 * hub and recorded requests.
 */
using System.Text.Json.Nodes;
using App.Tests.Support;

namespace App.Tests.History;

/// <summary>"Export CSV" saves every page the backend holds; the clear question offers it before anything is cleared.</summary>
public sealed class StatementExportTests(SignedInIdentity identity) : HistoryScene(identity)
{
    private const string Saved = "Statement saved to ";

    /// <summary>
    /// Sales carry a rate and a rupee amount, other types null for both. The 885 fits 10 USDT at
    /// 88.5 and is not recalculated for other amounts.
    /// </summary>
    private static JsonObject Entry(string amount, string type = "Sell", string destination = "asha@okaxis") => new()
    {
        ["result"] = true,
        ["Type"] = type,
        ["Message"] = "",
        ["Amount"] = amount,
        ["Time"] = "2024-01-05T18:30:00Z",
        ["Rate"] = type == "Sell" ? 88.5m : null,
        ["INR"] = type == "Sell" ? 885m : null,
        ["Destination"] = destination,
    };

    private static ServerReply Page(string? next, params JsonObject[] entries) => Page(next, null, entries);

    /// <summary>
    /// A string as the second argument selects this overload, a JsonObject the shorter one, which
    /// leaves newest null.
    /// </summary>
    private static ServerReply Page(string? next, string? newest, params JsonObject[] entries) =>
        new(200, new JsonObject { ["Transfers"] = new JsonArray([.. entries]), ["next"] = next, ["newest"] = newest }.ToJsonString());

    /// <summary>Two pages: the first, whose newest transfer is marked "91", names "57" as the next; the second ends the statement.</summary>
    private void AnswerTwoPages(ServerReply? secondPage = null) =>
        Server.Answer(StatementPath, request => request.Field("before") switch
        {
            null => Page("57", "91", Entry("10"), Entry("4.5", "Withdraw", "TXYZwallet")),
            "57" => secondPage ?? Page(null, Entry("30", "Deposit", "")),
            _ => new ServerReply(400, """{"error":"unknown page"}"""),
        });

    private string[] SavedFiles() => Directory.GetFiles(StatementFolder);

    /// <summary>
    /// Accepts the success or the failure toast, so a failed export ends the wait too. It does not
    /// tell which one came, so the tests check the text or the files afterwards.
    /// </summary>
    private void WaitForExport() => App.StepUntil(() => Driver.Toasts.Any(t => t.Text.StartsWith(Saved, StringComparison.Ordinal) || t.Text.Contains("could not", StringComparison.Ordinal)));

    [Fact]
    public void ExportSavesEveryPageAsCsvAndPutsThePathOnTheClipboard()
    {
        Answer(Transfer("Sell"));
        AnswerTwoPages();
        Open();

        Driver.Tap("Export CSV");
        Assert.True(Driver.IsVisible("ExportOverlay"));
        WaitForExport();

        var path = Assert.Single(SavedFiles());
        Assert.Matches(@"^usdt-seller-statement-\d{4}-\d{2}-\d{2}\.csv$", Path.GetFileName(path));
        Assert.Equal(path, Clipboard.Text);
        Assert.Equal(Saved + path + " (path copied)", Driver.Toasts[^1].Text);
        // The first request has no cursor and the second sends "57". The exact list also shows
        // that no page is asked for twice and nothing is requested after the last one.
        Assert.Equal([null, "57"], Server.RequestsTo(StatementPath).Select(r => r.Field("before")));
        var rows = CsvRows.Read(path);
        Assert.Equal(["Sell", "Withdraw", "Deposit"], rows.Skip(1).Select(r => r[2]));
        // Columns 4 to 7 hold the amount, the rate, the rupees and the destination.
        Assert.Equal(["10", "88.5", "885", "asha@okaxis"], rows[1][4..8]);
        Assert.Equal("2024-01-06T00:00:00+05:30", rows[1][1]);
        Assert.False(Driver.IsVisible("ExportOverlay"));
        // A plain export leaves the transfers in place.
        Assert.NotEmpty(Hub.UserData!.Transfers!);
    }

    /// <summary>
    /// Only the second page fails, so the first has already been read and must not be saved alone.
    /// With status 200 the body is not JSON, which has to count as a failure just as the 500 does.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(200)]
    public void ExportThatCannotReadEveryPageSavesNothing(int status)
    {
        Answer(Transfer("Sell"));
        AnswerTwoPages(new ServerReply(status, status == 200 ? "<html>not json</html>" : """{"error":"down"}"""));
        Open();

        Driver.Tap("Export CSV");
        WaitForExport();

        Assert.Empty(SavedFiles());
        Assert.Null(Clipboard.Text);
        Assert.Equal("The statement could not be loaded. Check your connection and try again", Driver.Toasts[^1].Text);
        Assert.False(Driver.IsVisible("ExportOverlay"));
    }

    // A backend whose cursor repeats would hand over part of the history as if it were all of it; clearing after
    // such an export would remove transfers no file holds.
    [Theory]
    [InlineData("Export CSV")]
    [InlineData("Export and clear")]
    public void AStatementWhosePagesDoNotEndIsNeitherSavedNorCleared(string how)
    {
        Answer(Transfer("Sell"));
        // The second page names "57", its own cursor, as the next, so following it would ask for
        // the same page again and again.
        AnswerTwoPages(Page("57", Entry("30", "Deposit", "")));
        Open();

        // The "Export and clear" button belongs to the clear question, which has to be opened
        // first. The export button is on the page itself.
        if (how == "Export and clear")
        {
            Driver.Tap("Clear history");
            Driver.StepFor(0.3);
        }

        Driver.Tap(how);
        WaitForExport();
        // Gives a clear request that should not be sent time to reach the server before its
        // absence is checked.
        Driver.StepFor(0.5);

        Assert.Empty(SavedFiles());
        Assert.Null(Clipboard.Text);
        Assert.Equal("The statement could not be loaded. Check your connection and try again", Driver.Toasts[^1].Text);
        Assert.Empty(Server.RequestsTo(ClearPath));
        Assert.Single(Hub.UserData!.Transfers!);
    }

    [Fact]
    public void ClearingAsksFirstAndExportAndClearClearsOnlyOnceTheFileIsSaved()
    {
        Answer(Transfer("Sell"), Transfer("Deposit"));
        AnswerTwoPages();
        Open();

        Driver.Tap("Clear history");
        Driver.StepFor(0.3);
        Assert.True(Driver.IsVisible("Clear history?"));
        // Opening the question changes nothing yet: both transfers are still there until it is
        // answered.
        Assert.Equal(2, Hub.UserData!.Transfers!.Count);
        Driver.Tap("Export and clear");
        WaitForExport();
        // The clear request follows the save, so the toast alone does not mean that it has
        // arrived.
        App.StepUntil(() => Server.RequestsTo(ClearPath).Count == 1);
        Driver.StepFor(0.5);

        Assert.Single(SavedFiles());
        // Only what the file holds is cleared: a transfer that arrived while it was saved stays at the backend.
        Assert.Equal("91", Assert.Single(Server.RequestsTo(ClearPath)).Field("upTo"));
        Assert.Empty(Hub.UserData!.Transfers!);
        Assert.True(NoneTextShown);
        Assert.False(DotShown);
        Assert.False(Driver.IsVisible("Clear history?"));
    }

    [Fact]
    public void ExportAndClearThatCannotSaveClearsNothing()
    {
        Answer(Transfer("Sell"));
        // Here the very first page fails, so there is no file and no newest mark to clear up to.
        Server.Answer(StatementPath, 500, """{"error":"down"}""");
        Open();

        Driver.Tap("Clear history");
        Driver.StepFor(0.3);
        Driver.Tap("Export and clear");
        WaitForExport();
        Driver.StepFor(0.5);

        Assert.Empty(Server.RequestsTo(ClearPath));
        Assert.Single(Hub.UserData!.Transfers!);
        Assert.True(ClearButtonShown);
    }

    [Theory]
    [InlineData("Cancel")]
    [InlineData("Escape")]
    public void ClearQuestionCanBeLeftWithoutClearing(string how)
    {
        Answer(Transfer("Sell"));
        Open();

        Driver.Tap("Clear history");
        Driver.StepFor(0.3);
        if (how == "Escape")
        {
            Driver.Press(Engine.UI.Key.Escape);
        }
        else
        {
            Driver.Tap("Cancel");
        }

        // Time for the question to close, and for any request that leaving it might wrongly send
        // to be recorded.
        Driver.StepFor(0.5);

        Assert.False(Driver.IsVisible("Clear history?"));
        Assert.Single(Hub.UserData!.Transfers!);
        Assert.Empty(Server.RequestsTo(ClearPath));
        Assert.Empty(Server.RequestsTo(StatementPath));
    }
}
