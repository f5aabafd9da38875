namespace Identity;

/// <summary>A failure reported by the identity service or met on the way to it; the message is a sentence for the user.</summary>
public sealed class IdentityException : Exception
{
    public IdentityException(string code, Exception? innerException = null)
        : base(IdentityErrorMessages.For(code), innerException)
    {
        Code = code;
    }

    /// <summary>The service's error code (such as "EMAIL_EXISTS"), or one of the kit's own (such as "NETWORK_ERROR").</summary>
    public string Code { get; }
}
