using System.Collections;
using Engine.Services;
using Engine.Tasks;
using Identity;

namespace App.Session;

/// <summary>
/// One backend exchange as a resumable step: the ID token of the signed-in user (POST), the request, the wait.
/// Afterwards <see cref="Error"/> is null on success, else the reason, and <see cref="Body"/> holds the reply text.
/// </summary>
internal sealed class BackendExchange(string url, KeyValuePair<string, string>[]? form, IdentityUser? signedIn)
{
    private HttpRequest? _request;

    public string? Error { get; private set; }

    public string Body { get; private set; } = "";

    public IEnumerator Run(HttpTransport? transport)
    {
        if (transport is null)
        {
            Error = "no HTTP transport is registered";
            yield break;
        }

        if (form is null)
        {
            _request = HttpRequest.Get(url);
        }
        else
        {
            // The kit renews an expired token first; a user it can no longer renew for is reported like a broken connection.
            var token = signedIn!.GetIdTokenAsync();

            // A remembered token is at hand at once: the request then leaves in this frame, not the next.
            if (!token.IsCompleted)
            {
                yield return token;
            }

            if (!token.IsCompletedSuccessfully)
            {
                Error = "the signed-in user's ID token is not available: "
                    + (token.Exception?.InnerException?.Message ?? "the request for it was cancelled");
                yield break;
            }

            _request = HttpRequest.PostForm(url, form);
            _request.SetHeader("Authorization", "Bearer " + token.Result);
        }

        var request = _request;
        request.Send(transport);
        yield return new WaitUntil(() => request.IsDone);
        Body = request.Text;
        if (request.Result != HttpResult.Success)
        {
            Error = request.Error ?? request.Result.ToString();
        }
        else if (request.ResponseCode is >= 300 and < 400)
        {
            // Redirects are never followed, so whatever the request asked for has not been done.
            Error = $"the backend answered with the redirect {request.ResponseCode}, which is not followed";
        }
    }

    public void Release() => _request?.Dispose();
}
