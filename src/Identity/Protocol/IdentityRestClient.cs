/*
 * Sends the identity protocol's operations as HTTP POST requests and turns each reply into a typed
 * object or an error code. Account operations pass through PostAccountsAsync, which writes JSON,
 * while RefreshAsync builds a form; both end in SendAsync, which applies the time limit and sorts
 * the failures. Sign-up, sign-in and refresh then report the new ID token's issue time to the
 * server-time callback. The calls share one HttpClient and one lifetime source, which Dispose
 * cancels.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Identity.Protocol;

// One call per protocol operation. Every failure leaves here as an IdentityException, except a
// cancellation asked for by the caller (or by disposing the instance), which stays a cancellation.
internal sealed class IdentityRestClient : IDisposable
{
    /// <summary>
    /// 1,048,576 bytes. HttpClient refuses to buffer a longer body and throws HttpRequestException,
    /// which SendAsync reports as NetworkError.
    /// </summary>
    private const int MaxReplyBytes = 1 << 20;

    private readonly HttpClient _http;
    private readonly IdentityEndpoints _endpoints;
    private readonly TimeProvider _time;
    private readonly TimeSpan _timeout;
    private readonly Action<DateTimeOffset>? _serverTime;
    /// <summary>
    /// Linked into every request, so that Dispose can end calls in flight; its flag also tells
    /// SendAsync that a cancellation was not a timeout.
    /// </summary>
    private readonly CancellationTokenSource _lifetime = new();

    /// <summary>
    /// Relies on options that IdentityEndpoints.TryCreate accepts: a non-null Time and a
    /// RequestTimeout above zero, both of which SendAsync uses to build its timer.
    /// </summary>
    public IdentityRestClient(IdentityEndpoints endpoints, IdentityOptions options)
    {
        _endpoints = endpoints;
        _time = options.Time;
        _timeout = options.RequestTimeout;
        _serverTime = options.ServerTime;
        // The protocol never redirects; following one could carry a password to a host that was never checked.
        _http = options.Handler is { } handler
            ? new HttpClient(handler, disposeHandler: false)
            : new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        // The time limit is ours (on the instance's clock), so that it can tell a timeout from a cancellation.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _http.MaxResponseContentBufferSize = MaxReplyBytes;
    }

    public async Task<SignInReply> SignUpAsync(string email, string password, CancellationToken ct) =>
        WithIssueTime(await PostAccountsAsync("signUp", new PasswordRequest(email, password, true), ProtocolJson.Default.PasswordRequest, ProtocolJson.Default.SignInReply, ct));

    public async Task<SignInReply> SignInAsync(string email, string password, CancellationToken ct) =>
        WithIssueTime(await PostAccountsAsync("signInWithPassword", new PasswordRequest(email, password, true), ProtocolJson.Default.PasswordRequest, ProtocolJson.Default.SignInReply, ct));

    public Task<LookupReply> LookupAsync(string idToken, CancellationToken ct) =>
        PostAccountsAsync("lookup", new IdTokenRequest(idToken), ProtocolJson.Default.IdTokenRequest, ProtocolJson.Default.LookupReply, ct);

    public Task<OobCodeReply> SendVerificationEmailAsync(string idToken, CancellationToken ct) =>
        PostAccountsAsync("sendOobCode", new OobCodeRequest("VERIFY_EMAIL", idToken), ProtocolJson.Default.OobCodeRequest, ProtocolJson.Default.OobCodeReply, ct);

    public Task<OobCodeReply> SendPasswordResetEmailAsync(string email, CancellationToken ct) =>
        PostAccountsAsync("sendOobCode", new PasswordResetEmailRequest("PASSWORD_RESET", email), ProtocolJson.Default.PasswordResetEmailRequest, ProtocolJson.Default.OobCodeReply, ct);

    public Task<ResetPasswordReply> ResetPasswordAsync(string oobCode, string newPassword, CancellationToken ct) =>
        PostAccountsAsync("resetPassword", new ResetPasswordRequest(oobCode, newPassword), ProtocolJson.Default.ResetPasswordRequest, ProtocolJson.Default.ResetPasswordReply, ct);

    /// <summary>
    /// Unlike the account operations, this one posts a form to the token address. The reply's
    /// refresh token may differ from the one sent, so the caller has to store it for the next
    /// renewal.
    /// </summary>
    public async Task<TokenReply> RefreshAsync(string refreshToken, CancellationToken ct)
    {
        var reply = await SendAsync(
            () => new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", refreshToken)]),
            _endpoints.Token(),
            ProtocolJson.Default.TokenReply,
            ct);
        ReportIssueTime(reply.IdToken);
        return reply;
    }

    private Task<TReply> PostAccountsAsync<TRequest, TReply>(
        string method, TRequest body, JsonTypeInfo<TRequest> requestType, JsonTypeInfo<TReply> replyType, CancellationToken ct) =>
        SendAsync(
            () => new StringContent(JsonSerializer.Serialize(body, requestType), Encoding.UTF8, "application/json"),
            _endpoints.Accounts(method),
            replyType,
            ct);

    /// <summary>
    /// The content comes as a factory so that it is built only when its request is, and the request
    /// then owns and disposes it.
    /// </summary>
    private async Task<TReply> SendAsync<TReply>(
        Func<HttpContent> content, Uri address, JsonTypeInfo<TReply> replyType, CancellationToken ct)
    {
        // The limit spans the whole exchange, body included, because ResponseContentRead completes
        // only once the body is buffered.
        using var timeout = new CancellationTokenSource(_timeout, _time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, timeout.Token, _lifetime.Token);
        string body;
        HttpStatusCode status;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = content() };
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, linked.Token);
            // Runs before the status is looked at, so error replies report their time too.
            if (response.Headers.Date is { } date)
            {
                _serverTime?.Invoke(date);
            }

            status = response.StatusCode;
            body = await response.Content.ReadAsStringAsync(linked.Token);
        }
        catch (OperationCanceledException e) when (timeout.IsCancellationRequested && !ct.IsCancellationRequested && !_lifetime.IsCancellationRequested)
        {
            // The filter lets only an expired time limit in here. If the caller or Dispose has
            // cancelled as well, the OperationCanceledException passes through unchanged.
            throw new IdentityException(IdentityErrorCodes.NetworkError, e);
        }
        catch (HttpRequestException e)
        {
            throw new IdentityException(IdentityErrorCodes.NetworkError, e);
        }
        catch (IOException e)
        {
            throw new IdentityException(IdentityErrorCodes.NetworkError, e);
        }

        // Redirects count as failures too: a 302 with an HTML body becomes "HTTP_302".
        if ((int)status is < 200 or > 299)
        {
            throw new IdentityException(ErrorCodeOf(status, body));
        }
        try
        {
            // A body holding just the JSON literal null deserializes to null without a
            // JsonException, so it needs its own throw.
            return JsonSerializer.Deserialize(body, replyType)
                ?? throw new IdentityException(IdentityErrorCodes.InvalidResponse);
        }
        catch (JsonException e)
        {
            throw new IdentityException(IdentityErrorCodes.InvalidResponse, e);
        }
    }

    private SignInReply WithIssueTime(SignInReply reply)
    {
        ReportIssueTime(reply.IdToken);
        return reply;
    }

    /// <summary>
    /// Follows the Date header's report, so one sign-in can call back twice. A token whose issue
    /// time cannot be read is skipped.
    /// </summary>
    private void ReportIssueTime(string idToken)
    {
        if (_serverTime is not null && IdTokenClaims.IssuedAt(idToken) is { } issued)
        {
            _serverTime(issued);
        }
    }

    // The code is the part of the message before " : "; the rest is a detail for developers.
    internal static string ErrorCodeOf(HttpStatusCode status, string body)
    {
        ErrorBody? error;
        try
        {
            error = JsonSerializer.Deserialize(body, ProtocolJson.Default.ErrorReply)?.Error;
        }
        catch (JsonException)
        {
            // A body that is not JSON, such as an HTML page, leaves only the HTTP status to judge
            // by.
            error = null;
        }
        // Checked ahead of the message, so that this status wins whatever the message says.
        if (error?.Status == IdentityErrorCodes.PermissionDenied)
        {
            return IdentityErrorCodes.PermissionDenied;
        }
        var message = error?.Message;
        if (!string.IsNullOrWhiteSpace(message))
        {
            var separator = message.IndexOf(" : ", StringComparison.Ordinal);
            // "WEAK_PASSWORD : Too short" has its separator at index 13, which leaves
            // "WEAK_PASSWORD"; without a separator the whole message is tried.
            var code = (separator >= 0 ? message[..separator] : message).Trim();
            // Only capitals, digits and underscores pass as a code. Prose such as "Key not valid"
            // fails on its lower-case letters and spaces, and the error's status is used instead.
            if (code.Length > 0 && code.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_'))
            {
                return code;
            }
        }
        if (!string.IsNullOrWhiteSpace(error?.Status))
        {
            return error.Status;
        }
        // Last resort: 403 gives PERMISSION_DENIED, and 502 gives "HTTP_502".
        return status == HttpStatusCode.Forbidden ? IdentityErrorCodes.PermissionDenied : $"HTTP_{(int)status}";
    }

    public void Dispose()
    {
        // Not disposed: calls still in flight read it while they unwind.
        _lifetime.Cancel();
        // Comes after the cancel, so that calls in flight find the lifetime flag set and end as
        // cancellations. A handler supplied through the options stays open.
        _http.Dispose();
    }
}
