/*
 * Translates the accounts: HTTP calls into calls on the account, verification and password reset
 * services and shapes their results into the protocol's replies. Each handler reads the body as an
 * AccountsRequest, passes on the fields its call uses, and writes a reply with
 * IdentityJson.Options. The handlers catch nothing, so an IdentityException thrown by a service or
 * here passes through to the caller in the request pipeline. They keep no state between requests;
 * the services arrive as handler parameters.
 */
using System.Globalization;
using IdentityService.Accounts;
using IdentityService.PasswordReset;
using IdentityService.Tokens;
using IdentityService.Verification;

namespace IdentityService.Http;

/// <summary>The <c>identitytoolkit.googleapis.com/v1/accounts:</c> calls.</summary>
internal static class AccountsEndpoints
{
    /// <summary>
    /// Kept as text because the sign-up and sign-in replies declare expiresIn as a string; the
    /// invariant culture keeps the digits the same on every host.
    /// </summary>
    private static readonly string ExpiresIn = IdTokens.LifetimeSeconds.ToString(CultureInfo.InvariantCulture);

    public static void Map(RouteGroupBuilder accounts)
    {
        accounts.MapPost("/accounts:signUp", SignUpAsync);
        accounts.MapPost("/accounts:signInWithPassword", SignInAsync);
        accounts.MapPost("/accounts:sendOobCode", SendOobCodeAsync);
        accounts.MapPost("/accounts:lookup", LookupAsync);
        accounts.MapPost("/accounts:update", UpdateAsync);
        accounts.MapPost("/accounts:resetPassword", ResetPasswordAsync);
    }

    private static async Task<IResult> SignUpAsync(HttpContext context, AccountService service, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(context.Request, ct);
        // The client address is passed along because the service limits sign-ups per client, not
        // per account.
        var session = await service.SignUpAsync(body.Email, body.Password, ClientAddress.Of(context), ct);
        return Results.Json(new SignUpReply("identitytoolkit#SignupNewUserResponse", session.Account.LocalId,
            session.Account.Email, session.IdToken, session.RefreshToken, ExpiresIn), IdentityJson.Options);
    }

    private static async Task<IResult> SignInAsync(HttpContext context, AccountService service, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(context.Request, ct);
        var session = await service.SignInAsync(body.Email, body.Password, ClientAddress.Of(context), ct);
        // The empty string is the display name, which Account does not hold, and the true is the
        // registered flag: a session exists only for an account that was found.
        return Results.Json(new SignInReply("identitytoolkit#VerifyPasswordResponse", session.Account.LocalId,
            session.Account.Email, "", session.IdToken, true, session.RefreshToken, ExpiresIn), IdentityJson.Options);
    }

    private static async Task<IResult> SendOobCodeAsync(
        HttpRequest request, VerificationService verification, PasswordResetService reset, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(request, ct);
        // Built from the request itself, so the link base follows the scheme, host and path base
        // this call arrived with.
        var linkBase = $"{request.Scheme}://{request.Host}{request.PathBase}";
        // The type decides which field counts: verification takes the ID token and password reset
        // the e-mail address. The match is exact, so a missing type or one in another letter case
        // ends in INVALID_REQ_TYPE.
        var email = body.RequestType switch
        {
            VerificationService.VerifyEmail => await verification.SendAsync(body.IdToken, linkBase, ct),
            PasswordResetService.PasswordReset => await reset.SendAsync(body.Email, linkBase, ct),
            _ => throw new IdentityException("INVALID_REQ_TYPE"),
        };
        return Results.Json(new SendOobCodeReply("identitytoolkit#GetOobConfirmationCodeResponse", email), IdentityJson.Options);
    }

    // Without a new password the call only checks the code and names its address, as the hosted service does.
    private static async Task<IResult> ResetPasswordAsync(HttpRequest request, PasswordResetService reset, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(request, ct);
        // Only null selects the check. An empty new password goes to ResetAsync like any other
        // value.
        var email = body.NewPassword is null
            ? await reset.CheckAsync(body.OobCode, ct)
            : (await reset.ResetAsync(body.OobCode, body.NewPassword, ct)).Email;
        return Results.Json(new ResetPasswordReply("identitytoolkit#ResetPasswordResponse", email, PasswordResetService.PasswordReset),
            IdentityJson.Options);
    }

    private static async Task<IResult> LookupAsync(HttpRequest request, AccountService service, CancellationToken ct)
    {
        var body = await RequestBody.ReadJsonAsync<AccountsRequest>(request, ct);
        // The token only names the account; the details below come from the store, so a change
        // such as a newly verified address shows without a new token.
        var account = await service.FindActiveAsync(body.IdToken, ct);
        // Creation and last sign-in times go out as decimal text but the password time as a
        // number, as LookupUser declares them. The single provider entry repeats the e-mail
        // address as federated id, address and raw id.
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
        // The constant true is the verified flag: this line is reached only when ApplyAsync has
        // accepted the code without throwing.
        return Results.Json(new UpdateReply("identitytoolkit#SetAccountInfoResponse", account.LocalId, account.Email, true),
            IdentityJson.Options);
    }
}
