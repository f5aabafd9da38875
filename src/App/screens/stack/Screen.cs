using Engine.Core;

namespace VantryUI;

// The manager announces pushes, pops and focus changes through the hooks below and then waits: a screen reports
// the end of its push or pop with PushFinished or PopFinished, at once or after an animation, and until it does
// the manager starts no other request. OnSetup runs once per created screen; a screen reused from the cache is
// not set up again.
public abstract partial class Screen : Component
{
    public delegate void ScreenDelegate(Screen screen);

    protected Screen()
    {
    }

    // Absent until Setup; every screen the manager stacks has been set up.
    public Id? id { get; private set; }

    public string? PrefabName { get; private set; }

    public bool keepCached;

    public bool overrideManagedSorting;

    public int overrideSortValue;

    public event ScreenDelegate? onPushFinished;

    public event ScreenDelegate? onPopFinished;

    public void Setup(Id id, string prefabName)
    {
        this.id = id;
        PrefabName = prefabName;
        OnSetup();
    }

    public abstract void OnSetup();

    public abstract void OnPush(Data? data);

    public abstract void OnPop();

    public abstract void OnFocus();

    public abstract void OnFocusLost();

    protected void PushFinished() => onPushFinished?.Invoke(this);

    protected void PopFinished() => onPopFinished?.Invoke(this);
}
