/*
 * Gives the refresh call's JSON request and reply their snake_case names, which the camel-case
 * naming of IdentityJson.Options would not produce or match.
 */
using System.Text.Json.Serialization;

namespace IdentityService.Http;

/// <summary>The refresh call's body when it comes as JSON.</summary>
internal sealed class TokenRequest
{
    [JsonPropertyName("grant_type")]
    public string? GrantType { get; set; }

    [JsonPropertyName("refresh_token")]
    public string? RefreshToken { get; set; }
}

/// <summary>
/// All seven parameters are strings, so the compiler cannot catch arguments passed in the wrong
/// order.
/// </summary>
internal sealed record TokenReply(
    [property: JsonPropertyName("access_token")] string AccessToken,
    [property: JsonPropertyName("expires_in")] string ExpiresIn,
    [property: JsonPropertyName("token_type")] string TokenType,
    [property: JsonPropertyName("refresh_token")] string RefreshToken,
    [property: JsonPropertyName("id_token")] string IdToken,
    [property: JsonPropertyName("user_id")] string UserId,
    [property: JsonPropertyName("project_id")] string ProjectId);
