using Engine.Core;

namespace Engine.UI;

/// <summary>Lets the system back key (Escape in the window) click the button on this object while it is active.</summary>
public sealed class BackKey : Component
{
    private BackKeyStack Stack => Runtime.Services.GetOrAdd(() => new BackKeyStack());

    protected override void OnActivated() => Stack.Push(this);

    protected override void OnDeactivated() => Stack.Remove(this);
}
