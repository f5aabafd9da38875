/*
 * Checks the path from a failed HTTP reply to what a user reads: status and body are reduced to an
 * error code, and the exception made from that code picks the sentence. Codes without a sentence
 * of their own share a general one.
 */
using System.Net;
using Identity.Protocol;

namespace Identity.Tests;

public sealed class ErrorReplyTests
{
    /// <summary>
    /// The code is the part of the message before the colon, so "WEAK_PASSWORD : Password should
    /// be..." gives WEAK_PASSWORD. A message that is not in code form gives way to the status
    /// field. Without that field the HTTP status decides: 502 with an HTML body gives HTTP_502,
    /// while 403 with an empty body gives PERMISSION_DENIED.
    /// </summary>
    [Theory]
    [InlineData(400, """{"error":{"code":400,"message":"WEAK_PASSWORD : Password should be at least 6 characters"}}""", "WEAK_PASSWORD", "The password must be 6 characters long or more.")]
    [InlineData(400, """{"error":{"code":400,"message":"INVALID_LOGIN_CREDENTIALS","errors":[{"message":"INVALID_LOGIN_CREDENTIALS","reason":"invalid","domain":"global"}]}}""", "INVALID_LOGIN_CREDENTIALS", "The email or password is incorrect.")]
    [InlineData(400, """{"error":{"code":400,"message":"TOO_MANY_ATTEMPTS_TRY_LATER : Try again later."}}""", "TOO_MANY_ATTEMPTS_TRY_LATER", "Too many attempts. Please try again later.")]
    [InlineData(400, """{"error":{"code":400,"message":"EXPIRED_OOB_CODE"}}""", "EXPIRED_OOB_CODE", "The verification link has expired.")]
    [InlineData(403, """{"error":{"code":403,"message":"The caller does not have permission","status":"PERMISSION_DENIED"}}""", "PERMISSION_DENIED", "The app is not allowed to use the identity service.")]
    [InlineData(400, """{"error":{"code":400,"message":"SOMETHING_NEW"}}""", "SOMETHING_NEW", "An unexpected error occurred. Please try again later.")]
    [InlineData(502, "<html>Bad gateway</html>", "HTTP_502", "An unexpected error occurred. Please try again later.")]
    [InlineData(400, """{"error":{"code":400,"message":"Invalid JSON payload received. Unknown name \"pasword\"","status":"INVALID_ARGUMENT"}}""", "INVALID_ARGUMENT", "An unexpected error occurred. Please try again later.")]
    [InlineData(400, """{"error":{"code":400,"message":"Email exists"}}""", "HTTP_400", "An unexpected error occurred. Please try again later.")]
    [InlineData(400, """{"error":{"code":400,"message":" : detail only"}}""", "HTTP_400", "An unexpected error occurred. Please try again later.")]
    [InlineData(403, "", "PERMISSION_DENIED", "The app is not allowed to use the identity service.")]
    [InlineData(400, """{"error":{"code":400,"message":"UNAUTHORIZED_DOMAIN : Domain not allowlisted by project"}}""", "UNAUTHORIZED_DOMAIN", "An unexpected error occurred. Please try again later.")]
    public void ErrorReplyBecomesItsCodeAndASentenceForTheUser(int status, string body, string code, string message)
    {
        // The exception is given the code alone, so no detail from the body can reach its message.
        var failure = new IdentityException(IdentityRestClient.ErrorCodeOf((HttpStatusCode)status, body));

        Assert.Equal(code, failure.Code);
        Assert.Equal(message, failure.Message);
    }
}
