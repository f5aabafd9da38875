using System.Globalization;
using IdentityService.Accounts;
using IdentityService.Tokens;
using IdentityService.Verification;

namespace IdentityService.Http;

/// <summary>The <c>identitytoolkit.googleapis.com/v1/accounts:</c> calls.</summary>
internal static class AccountsEndpoints
{
    private static readonly string ExpiresIn = IdTokens.LifetimeSeconds.ToString(CultureInfo.InvariantCulture);

    public static void Map(RouteGroupBuilder accounts)
    {
        accounts.MapPost("/accounts:signUp", SignUpAsync);
        accounts.MapPost("/accounts:signInWithPassword", SignInAsync);
        accounts.MapPost("/accounts:sendOobCode", SendOobCodeAsync);
        accounts.MapPost("/accounts:lookup", LookupAsync);
        accounts.MapPost("/accounts:update", UpdateAsync);
    }

    private static async Task<IResult> SignUpAsync(HttpRequest request, AccountService service, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(request, ct);
        var session = await service.SignUpAsync(body.Email, body.Password, ct);
        return Results.Json(new SignUpReply("identitytoolkit#SignupNewUserResponse", session.Account.LocalId,
            session.Account.Email, session.IdToken, session.RefreshToken, ExpiresIn), IdentityJson.Options);
    }

    private static async Task<IResult> SignInAsync(HttpContext context, AccountService service, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(context.Request, ct);
        var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var session = await service.SignInAsync(body.Email, body.Password, client, ct);
        return Results.Json(new SignInReply("identitytoolkit#VerifyPasswordResponse", session.Account.LocalId,
            session.Account.Email, "", session.IdToken, true, session.RefreshToken, ExpiresIn), IdentityJson.Options);
    }

    private static async Task<IResult> SendOobCodeAsync(HttpRequest request, VerificationService verification, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(request, ct);
        if (body.RequestType != VerificationService.VerifyEmail)
        {
            throw new IdentityException("INVALID_REQ_TYPE");
        }

        var email = await verification.SendAsync(body.IdToken, $"{request.Scheme}://{request.Host}{request.PathBase}", ct);
        return Results.Json(new SendOobCodeReply("identitytoolkit#GetOobConfirmationCodeResponse", email), IdentityJson.Options);
    }

    private static async Task<IResult> LookupAsync(HttpRequest request, AccountService service, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(request, ct);
        var account = await service.FindActiveAsync(body.IdToken, ct);
        var user = new LookupUser(account.LocalId, account.Email, account.EmailVerified, account.Disabled,
            account.CreatedAt.ToString(CultureInfo.InvariantCulture), account.LastLoginAt.ToString(CultureInfo.InvariantCulture),
            account.PasswordUpdatedAt, [new ProviderInfo("password", account.Email, account.Email, account.Email)]);
        return Results.Json(new LookupReply("identitytoolkit#GetAccountInfoResponse", [user]), IdentityJson.Options);
    }

    // Only applying a verification code is supported; profile and password changes are not part of this service.
    private static async Task<IResult> UpdateAsync(HttpRequest request, VerificationService verification, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(request, ct);
        var account = await verification.ApplyAsync(body.OobCode, ct);
        return Results.Json(new UpdateReply("identitytoolkit#SetAccountInfoResponse", account.LocalId, account.Email, true),
            IdentityJson.Options);
    }
}
