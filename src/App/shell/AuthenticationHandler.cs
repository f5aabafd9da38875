using Engine.Core;

namespace App.Shell;

/// <summary>Marks the authentication scene; it has no behaviour of its own.</summary>
public sealed class AuthenticationHandler : Component
{
}
