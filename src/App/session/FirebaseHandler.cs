using Engine.Core;
using Identity;

namespace App.Session;

/// <summary>
/// The one client of both outside services, on a child object of the hub: its account side talks to the identity
/// service, its backend side sends the backend requests. Every operation starts a resumable task on this component,
/// returns at once and ends with exactly one of its two callbacks.
/// </summary>
public sealed partial class FirebaseHandler : Component
{
    /// <summary>The identity service's authentication handle, taken once the service has reported itself ready.</summary>
    public IdentityAuth? auth;

    /// <summary>The remembered user handle; every backend POST first sets it to the service's current user.</summary>
    public IdentityUser? user;

    /// <summary>
    /// True when the sign-in restored at start could not reach the identity service, until a refresh of the hub's data
    /// gets through or someone signs in.
    /// </summary>
    public bool StartedOffline { get; internal set; }
}
