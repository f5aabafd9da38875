/*
 * Sends request bodies that the user endpoints must refuse and checks the status, the JSON error
 * and that the account record stays the same. Rows pairs a case name with the expected status for
 * each store, and Body turns that name into content, so a new case needs an entry in both. A
 * further test proves that a form with the full number of fields is still served. The last test
 * starts its own backend with captured logs and compares the logged statuses with those sent.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Backend.Tests.Infrastructure;
using TestSupport;

namespace Backend.Tests;

/// <summary>A user request's body is a small URL-encoded form; anything else is refused with a JSON reason and changes nothing.</summary>
public sealed class FormLimitTests(Backends backends) : IClassFixture<Backends>
{
    private const string UpiId = "asha.k@okaxis";

    /// <summary>
    /// Rows carry names instead of contents because a body includes the id of a user who is created
    /// only when the test runs.
    /// </summary>
    public static TheoryData<StoreKind, string, HttpStatusCode> Rows()
    {
        var data = new TheoryData<StoreKind, string, HttpStatusCode>();
        foreach (var kind in TestPostgres.Kinds)
        {
            data.Add(kind, "multipart upload", HttpStatusCode.UnsupportedMediaType);
            data.Add(kind, "JSON body", HttpStatusCode.UnsupportedMediaType);
            data.Add(kind, "no content type", HttpStatusCode.UnsupportedMediaType);
            data.Add(kind, "17 fields", HttpStatusCode.BadRequest);
            data.Add(kind, "value of 4 KB and 1 byte", HttpStatusCode.BadRequest);
            data.Add(kind, "body over 64 KB", HttpStatusCode.RequestEntityTooLarge);
            data.Add(kind, "body over 64 KB of unknown length", HttpStatusCode.RequestEntityTooLarge);
            data.Add(kind, "1 MB amount", HttpStatusCode.RequestEntityTooLarge);
            data.Add(kind, "repeated field", HttpStatusCode.BadRequest);
            data.Add(kind, "null byte", HttpStatusCode.BadRequest);
            data.Add(kind, "trailing line break", HttpStatusCode.BadRequest);
        }
        return data;
    }

    private static HttpContent Body(string name, TestUser user)
    {
        // Escapes keys and values, so a raw '&' appended to the result later acts as a separator
        // and not as data.
        string Fields(params (string Key, string Value)[] fields) =>
            string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        StringContent Form(string text) => new(text, Encoding.UTF8, "application/x-www-form-urlencoded");
        var id = ("_id", user.Id);
        var upi = ("UPIid", UpiId);
        switch (name)
        {
            case "multipart upload":
                var multipart = new MultipartFormDataContent { { new StringContent(user.Id), "_id" }, { new StringContent(UpiId), "UPIid" } };
                // At 256 KB this is also over the size limit, yet 415 is expected, so the content
                // type has to be judged before the size.
                multipart.Add(new ByteArrayContent(new byte[256 * 1024]), "file", "upload.bin");
                return multipart;
            case "JSON body":
                // The fields themselves are valid, which leaves the content type as the only
                // reason to refuse.
                return new StringContent($$"""{"_id":"{{user.Id}}","UPIid":"{{UpiId}}"}""", Encoding.UTF8, "application/json");
            case "no content type":
                // Built from bytes because StringContent would add a text/plain content type by
                // itself.
                var bare = new ByteArrayContent(Encoding.UTF8.GetBytes(Fields(id, upi)));
                bare.Headers.ContentType = null;
                return bare;
            case "17 fields":
                // Two real fields plus 15 extras make 17, one more than the 16 that the test
                // further down sees accepted.
                return Form(Fields([id, upi, .. Enumerable.Range(0, 15).Select(i => ($"extra{i}", "x"))]));
            case "value of 4 KB and 1 byte":
                // 4097 is 4 × 1024 + 1, and each x is a single byte.
                return Form(Fields(id, upi, ("note", new string('x', 4097))));
            // Empty pairs are no fields, so only the size of the body is over its limit.
            case "body over 64 KB":
                // The separators alone are 65,536 bytes, so the fields in front push the body over
                // 64 KB.
                return Form(Fields(id, upi) + new string('&', 64 * 1024));
            case "body over 64 KB of unknown length":
                // Same bytes as the case above, but with no length declared the server can notice
                // the excess only while reading.
                var chunked = new StreamContent(new UnknownLengthStream(Encoding.UTF8.GetBytes(Fields(id, upi) + new string('&', 64 * 1024))));
                chunked.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
                return chunked;
            case "1 MB amount":
                // This value breaks the limit for a single field as well; the expected 413 shows
                // that the size of the body decides first.
                return Form(Fields(id, ("wallet", TronAddresses.New()), ("amount", "1" + new string('0', 1024 * 1024))));
            case "repeated field":
                // The two values differ, so accepting the form would mean silently choosing one of
                // them.
                return Form(Fields(id, upi, ("UPIid", "other@okaxis")));
            case "null byte":
                // Sent as %00, so the encoding is well formed and only the decoded value is at
                // fault.
                return Form(Fields(id, ("UPIid", "asha\0k@okaxis")));
            // Serves "trailing line break", sent as %0A. A misspelt case name would also land here
            // and test the wrong thing.
            default:
                return Form(Fields(id, ("UPIid", UpiId + "\n")));
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task AFormOutsideTheLimitsIsRefusedWithAJsonReasonAndChangesNothing(StoreKind kind, string body, HttpStatusCode expected)
    {
        var backend = await backends.For(kind);
        var (user, _) = await backend.FundedUserAsync(10m);
        // The raw JSON is compared, so a change to any property of the record is noticed.
        var before = (await backend.RecordAsync(user)).GetRawText();
        // Only this case carries a wallet and an amount, the fields of a withdrawal; the others
        // are built around a UPI id.
        var path = body == "1 MB amount" ? "withdraw" : "addUPIid";
        // Built by hand because the PostAsync helper takes a dictionary of fields, which cannot
        // express repeated keys or other content types.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/user/" + path) { Content = Body(body, user) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);

        using var response = await backend.Http.SendAsync(request);
        var reply = new Reply(response.StatusCode, await response.Content.ReadAsStringAsync());

        Assert.True(reply.Status == expected, $"{(int)reply.Status}: {reply.Body}");
        Assert.False(string.IsNullOrWhiteSpace(reply.Error));
        Assert.Equal(before, (await backend.RecordAsync(user)).GetRawText());
    }

    [Fact]
    public async Task SixteenFieldsOfFourKilobytesLessTheirNamesFitAndAreServed()
    {
        var backend = await backends.For(StoreKind.Sqlite);
        var user = await backend.NewUserAsync();
        var fields = new Dictionary<string, string> { ["_id"] = user.Id, ["UPIid"] = UpiId };
        // Starts from two fields and adds e0 to e13. Fourteen values of 3900 bytes are 54,600
        // bytes, so the whole body stays under 64 KB and each value under 4 KB.
        for (var i = 0; fields.Count < 16; i++)
        {
            fields[$"e{i}"] = new string('x', 3900);
        }

        (await backend.PostAsync(user, "addUPIid", fields)).AssertOk();
    }

    [Fact]
    public async Task TheRequestLogWritesTheStatusThatWasSentAndAnUnforeseenFailureAnswersAJsonError()
    {
        var logs = new CapturedLogs();
        // Needs its own backend: the request lines are read at Information level and the echo
        // endpoint is switched on by a setting.
        await using var backend = await TestBackend.StartAsync(StoreKind.Sqlite, new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Information",
            ["Diagnostics:EchoEndpoint"] = "true",
        }, logs: logs);
        var user = await backend.NewUserAsync();
        using var multipart = new MultipartFormDataContent { { new StringContent(user.Id), "_id" } };
        using var upload = new HttpRequestMessage(HttpMethod.Post, "/api/v1/user/data") { Content = multipart };
        upload.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        // The echo endpoint reads its form without the user requests' guard, so too many fields make it fail unforeseen.
        using var failing = new FormUrlEncodedContent(Enumerable.Range(0, 17).Select(i => KeyValuePair.Create($"f{i}", "x")));

        using var refused = await backend.Http.SendAsync(upload);
        using var crashed = await backend.Http.PostAsync("/api/v1/diagnostics/echo", failing);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, refused.StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, crashed.StatusCode);
        // The client gets a general sentence, still as a JSON error, and no detail of the
        // exception.
        Assert.Equal("Something went wrong on our side. Try again in a moment.", new Reply(crashed.StatusCode, await crashed.Content.ReadAsStringAsync()).Error);
        // Waits for the line without its status, so that a wrong status fails in the assertions
        // below and not as a timeout.
        await WaitForAsync(() => logs.Lines.Any(l => l.Contains("POST /api/v1/diagnostics/echo ->", StringComparison.Ordinal)));
        Assert.Contains(logs.Lines, l => l.Contains("POST /api/v1/user/data -> 415", StringComparison.Ordinal));
        Assert.Contains(logs.Lines, l => l.Contains("POST /api/v1/diagnostics/echo -> 500", StringComparison.Ordinal));
        // Catches a second line for the same request that claims success.
        Assert.DoesNotContain(logs.Lines, l => l.Contains("-> 200", StringComparison.Ordinal) && l.Contains("echo", StringComparison.Ordinal));
    }

    // The line is written once the response has completed, which can be a moment after the client has read it.
    private static async Task WaitForAsync(Func<bool> condition)
    {
        // After ten seconds the delay throws, so a line that never arrives fails the test instead
        // of hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (!condition())
        {
            await Task.Delay(10, timeout.Token);
        }
    }

    /// <summary>A body sent in chunks, so that the server cannot refuse it by its declared length.</summary>
    private sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only for a seekable stream; without one, HttpClient
        /// sends no Content-Length and uses chunks.
        /// </summary>
        public override bool CanSeek => false;

        /// <summary>
        /// MemoryStream would otherwise still reveal its size to a caller that asks for it
        /// directly.
        /// </summary>
        public override long Length => throw new NotSupportedException();
    }
}
