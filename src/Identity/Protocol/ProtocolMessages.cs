/*
 * Carries the JSON bodies that the client sends to and reads from the identity protocol,
 * serialised through ProtocolJson with camel-case names. A parameter without a default must be
 * present when a reply is read, or reading throws JsonException; one with a default may be left
 * out and then takes that default.
 */
using System.Text.Json.Serialization;

namespace Identity.Protocol;

internal sealed record PasswordRequest(string Email, string Password, bool ReturnSecureToken);

internal sealed record IdTokenRequest(string IdToken);

internal sealed record OobCodeRequest(string RequestType, string IdToken);

internal sealed record PasswordResetEmailRequest(string RequestType, string Email);

internal sealed record ResetPasswordRequest(string OobCode, string NewPassword);

internal sealed record SignInReply(string LocalId, string Email, string IdToken, string RefreshToken, int ExpiresIn);

internal sealed record LookupReply(IReadOnlyList<AccountInfo>? Users = null);

internal sealed record AccountInfo(string LocalId, string? Email = null, bool EmailVerified = false, bool Disabled = false);

internal sealed record OobCodeReply(string? Email = null);

internal sealed record ResetPasswordReply(string? Email = null, string? RequestType = null);

/// <summary>
/// The names are spelled out because this reply is in snake case, which the camel-case web defaults
/// would not match.
/// </summary>
internal sealed record TokenReply(
    [property: JsonPropertyName("id_token")] string IdToken,
    [property: JsonPropertyName("refresh_token")] string RefreshToken,
    [property: JsonPropertyName("expires_in")] int ExpiresIn,
    [property: JsonPropertyName("user_id")] string? UserId = null);

internal sealed record ErrorReply(ErrorBody? Error = null);

internal sealed record ErrorBody(string? Message = null, string? Status = null);
