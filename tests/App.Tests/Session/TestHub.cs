using App.Session;
using Engine.Core;
using Identity;

namespace App.Tests.Session;

internal static class TestHub
{
    /// <summary>Places the hub as the splash scene does: inactive, its client on a child object, then activated.</summary>
    public static (MainHandler Hub, FirebaseHandler Client) Place(IdentityAuth auth)
    {
        var hubObject = new GameObject("MainHandler");
        hubObject.SetActive(false);
        var hub = hubObject.AddComponent<MainHandler>();
        var client = new GameObject("FirebaseHandler", hubObject).AddComponent<FirebaseHandler>();
        client.auth = auth;
        hubObject.SetActive(true);
        return (hub, client);
    }
}
