namespace IdentityService.Verification;

/// <summary>What happened when a verification code was presented.</summary>
internal enum ConsumeOutcome
{
    Applied,
    Invalid,
    Expired,
    UserDisabled,
}
