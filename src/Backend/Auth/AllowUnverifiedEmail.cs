namespace Backend.Auth;

/// <summary>
/// Marks the one user request that answers before the address is verified (reading the record), so the
/// app can show the account while the user follows the mailed link. Every other user request refuses.
/// </summary>
internal sealed class AllowUnverifiedEmail
{
    public static readonly AllowUnverifiedEmail Instance = new();

    private AllowUnverifiedEmail()
    {
    }
}
