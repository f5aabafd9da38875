namespace Identity;

/// <summary>The error codes the kit tells apart: the service's own and the few the kit adds.</summary>
public static class IdentityErrorCodes
{
    public const string EmailExists = "EMAIL_EXISTS";
    public const string InvalidEmail = "INVALID_EMAIL";
    public const string MissingEmail = "MISSING_EMAIL";
    public const string MissingPassword = "MISSING_PASSWORD";
    public const string WeakPassword = "WEAK_PASSWORD";
    public const string OperationNotAllowed = "OPERATION_NOT_ALLOWED";
    public const string TooManyAttempts = "TOO_MANY_ATTEMPTS_TRY_LATER";
    public const string EmailNotFound = "EMAIL_NOT_FOUND";
    public const string InvalidPassword = "INVALID_PASSWORD";
    public const string InvalidLoginCredentials = "INVALID_LOGIN_CREDENTIALS";
    public const string UserDisabled = "USER_DISABLED";
    public const string InvalidIdToken = "INVALID_ID_TOKEN";
    public const string TokenExpired = "TOKEN_EXPIRED";
    public const string UserNotFound = "USER_NOT_FOUND";
    public const string InvalidRefreshToken = "INVALID_REFRESH_TOKEN";
    public const string InvalidGrantType = "INVALID_GRANT_TYPE";
    public const string MissingRefreshToken = "MISSING_REFRESH_TOKEN";
    public const string InvalidOobCode = "INVALID_OOB_CODE";
    public const string ExpiredOobCode = "EXPIRED_OOB_CODE";
    public const string PermissionDenied = "PERMISSION_DENIED";

    /// <summary>No connection, a broken connection or no reply within the request time limit.</summary>
    public const string NetworkError = "NETWORK_ERROR";

    /// <summary>The service replied with something that is not the protocol's reply.</summary>
    public const string InvalidResponse = "INVALID_RESPONSE";

    /// <summary>The user handle is no longer the signed-in user of its instance.</summary>
    public const string UserSignedOut = "USER_SIGNED_OUT";

    /// <summary>The instance's options do not let it reach the service (see its dependency check).</summary>
    public const string NotConfigured = "NOT_CONFIGURED";

    /// <summary>Codes that, on a call made with the user's tokens, mean the user is signed out.</summary>
    public static bool MeansSignedOut(string code) =>
        code is UserNotFound or UserDisabled or TokenExpired or InvalidRefreshToken;
}
