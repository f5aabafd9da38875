namespace Backend.Accounts;

/// <summary>An account record and the account version it was read at.</summary>
internal sealed record VersionedRecord(long Version, AccountRecord Record);
