namespace Identity;

/// <summary>Whether the kit's configuration lets it reach the identity service; 0 means it can.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableMissingApiKey,
    UnavailableMissingAddress,
    UnavailableInvalid,
}
