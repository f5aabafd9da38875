namespace IdentityService.Http;

/// <summary>A refusal that goes back to the caller as the protocol's 400 error, its message being the wire code (and detail).</summary>
internal sealed class IdentityException(string code, string? detail = null)
    : Exception(detail is null ? code : $"{code} : {detail}")
{
    public string Code { get; } = code;
}
