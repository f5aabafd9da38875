using Microsoft.Extensions.Primitives;

namespace Backend.Auth;

/// <summary>
/// A user request that has passed the token and ownership checks: the verified user and the form.
/// Handlers take it as a parameter; <see cref="UserRequestFilter"/> fills it in before any handler runs,
/// and reading it unfilled is a programming error.
/// </summary>
internal sealed class UserRequest
{
    private VerifiedUser? user;
    private IFormCollection? form;

    public string AccountId => Verified.Subject;

    public string Email => Verified.Email;

    private VerifiedUser Verified => user ?? throw new InvalidOperationException("The user request was not verified.");

    public string? Field(string name) =>
        (form ?? throw new InvalidOperationException("The user request was not verified.")).TryGetValue(name, out var value)
        && !StringValues.IsNullOrEmpty(value)
            ? value.ToString()
            : null;

    public static ValueTask<UserRequest?> BindAsync(HttpContext context) => ValueTask.FromResult<UserRequest?>(new UserRequest());

    internal void Accept(VerifiedUser verified, IFormCollection body)
    {
        user = verified;
        form = body;
    }
}
