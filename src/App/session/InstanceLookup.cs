using Engine.Core;

namespace App.Session;

/// <summary>The find-or-create lookup shared by the single-instance bases.</summary>
internal static class InstanceLookup
{
    /// <summary>
    /// Returns the registered instance when it is live; else the first active one in the loaded scenes, else one
    /// created on "&lt;Type&gt;_AutoCreated". What is found or created becomes the registered instance.
    /// </summary>
    public static T FindOrCreate<T>(ref T? registered)
        where T : Component, new()
    {
        if (!Component.IsAlive(registered))
        {
            registered = Runtime.Current.Scenes.FindFirstActive<T>();
        }

        if (!Component.IsAlive(registered))
        {
            var created = new GameObject(typeof(T).Name + "_AutoCreated").AddComponent<T>();

            // Registered here as well, for a call made while a scene is being built, when activation waits.
            if (!Component.IsAlive(registered))
            {
                registered = created;
            }
        }

        return registered;
    }
}
