/*
 * Turns an error code into the user-facing sentence that IdentityException hands to its base
 * constructor as the exception's message. The lookup is one switch over the constants of
 * IdentityErrorCodes and keeps no state, so a code added there reads as the general sentence until
 * it gets an arm here.
 */
namespace Identity;

using static IdentityErrorCodes;

// The sentences are shown to the user after "Signing in : " and the like, so they stay short and
// never say which of e-mail or password was wrong.
internal static class IdentityErrorMessages
{
    /// <summary>
    /// A code without an arm falls to the last one, so a sentence always comes back:
    /// InvalidResponse ends there, as does a code built from a status, such as "HTTP_502". The
    /// exact code stays readable in IdentityException.Code.
    /// </summary>
    public static string For(string code) => code switch
    {
        EmailExists => "The email address is already in use by another account.",
        InvalidEmail => "The email address is badly formatted.",
        MissingEmail => "An email address is required.",
        MissingPassword => "A password is required.",
        WeakPassword => "The password must be 6 characters long or more.",
        OperationNotAllowed => "Signing in with email and password is not enabled.",
        TooManyAttempts => "Too many attempts. Please try again later.",
        EmailNotFound or InvalidPassword or InvalidLoginCredentials => "The email or password is incorrect.",
        UserDisabled => "This account has been disabled.",
        InvalidIdToken or InvalidRefreshToken or InvalidGrantType or MissingRefreshToken =>
            "Your sign-in is no longer valid. Please sign in again.",
        TokenExpired => "Your sign-in has expired. Please sign in again.",
        UserNotFound => "This account no longer exists.",
        InvalidOobCode => "The verification link is invalid or has already been used.",
        ExpiredOobCode => "The verification link has expired.",
        PermissionDenied => "The app is not allowed to use the identity service.",
        NetworkError => "A network error occurred. Check your connection and try again.",
        UserSignedOut => "The user is signed out. Please sign in again.",
        NotConfigured => "The identity service is not configured.",
        _ => "An unexpected error occurred. Please try again later.",
    };
}
