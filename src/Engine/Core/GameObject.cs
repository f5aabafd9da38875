/*
 * Holds the object tree the runtime works on: each node sits either in its parent's child list or
 * among its scene's roots, and holds its components. Creating, moving and switching objects edits
 * these lists first, then compares effective activity before and after. Only a real change reaches
 * Runtime.ActivateTree or DeactivateTree, which run the component hooks through the subtree. While
 * the runtime is building, hooks are held back and Runtime.Build activates the finished roots
 * instead. Destruction is queued in the runtime, which later unlinks the node through the internal
 * methods here.
 */
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// A named node of a scene: a parent, ordered children, an active flag and components.
/// Every object carries a <see cref="RectTransform"/>, since everything the app shows is laid out in rectangles.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    private string _name;

    /// <summary>
    /// A child takes its parent's runtime, so a tree stays within one runtime; only a parentless
    /// object falls back to the calling flow's current one.
    /// </summary>
    public GameObject(string name, GameObject? parent = null)
        : this(name, parent, parent?.Runtime ?? Runtime.Current)
    {
    }

    internal GameObject(string name, GameObject? parent, Runtime runtime)
    {
        _name = name;
        Runtime = runtime;
        Rect = new RectTransform(this);
        if (parent is null)
        {
            // Without a parent the object becomes a root of whichever scene is active at this
            // moment.
            Scene = runtime.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            Scene = parent.Scene;
            Parent = parent;
            parent._children.Add(this);
        }
    }

    public string Name
    {
        get => _name;
        set => _name = value;
    }

    public Runtime Runtime { get; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public Scene Scene { get; private set; }

    public RectTransform Rect { get; }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>
    /// Worked out on each read by walking up the parents, so one inactive or destroyed ancestor
    /// makes the whole subtree inactive without touching its ActiveSelf flags.
    /// </summary>
    public bool ActiveInHierarchy => ActiveSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>True once the engine has removed the object at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Set when destruction is queued, so a second Destroy call does not queue the object again.
    /// Until the queue is processed the object stays in the tree and can still be active.
    /// </summary>
    internal bool PendingDestroy { get; set; }

    public static bool IsAlive(GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject gameObject) => gameObject.Runtime.ScheduleDestroy(gameObject);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        // GameObject is never reset when a component is removed, so a destroyed component cannot
        // be added again either.
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.GameObject = this;
        _components.Add(component);
        // Raised after the component is linked but before activation, so handlers can reach its
        // object while none of its hooks has run.
        Runtime.RaiseComponentAdded(component);
        if (ActiveInHierarchy && !Runtime.IsBuilding)
        {
            component.RunActivation();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Evaluated lazily over the live list: adding or removing a component on this object during
    /// enumeration makes the enumerator throw. Copy the result first if the loop does that.
    /// </summary>
    public IEnumerable<T> GetComponents<T>()
        where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            yield break;
        }

        foreach (var own in GetComponents<T>())
        {
            yield return own;
        }

        // The copy lets the caller reparent or destroy children while enumerating; the component
        // lists are not copied.
        foreach (var child in _children.ToArray())
        {
            foreach (var found in child.GetComponentsInChildren<T>(includeInactive))
            {
                yield return found;
            }
        }
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public GameObject? Find(string name)
    {
        // A child's whole subtree is searched before its next sibling. With children A and X,
        // where A also holds an X, the X under A is returned.
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = child.Find(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
        {
            return;
        }

        // Read before the flag changes, to tell a real change from a hidden one. Under an inactive
        // parent it is false both before and after, so no hooks run; they follow when the parent
        // is activated.
        var wasActive = ActiveInHierarchy;
        ActiveSelf = active;
        Runtime.RequestRedraw();
        if (wasActive == ActiveInHierarchy || Runtime.IsBuilding)
        {
            return;
        }

        if (active)
        {
            Runtime.ActivateTree(this);
        }
        else
        {
            Runtime.DeactivateTree(this);
        }
    }

    /// <summary>Moves the object under another parent (or to the root of its scene), keeping its active flag.</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        // Walks from the new parent up to the root; meeting this object there means the move would
        // close a loop, which would make the recursive walks endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }

        // Must be taken before unlinking, since activity depends on the old parent.
        var wasActive = ActiveInHierarchy;
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        // With no new parent the scene stays as it was, so the object becomes a root of the scene
        // it was already in.
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            MoveToScene(parent.Scene);
        }

        Runtime.RequestRedraw();
        if (Runtime.IsBuilding || wasActive == ActiveInHierarchy)
        {
            return;
        }

        if (ActiveInHierarchy)
        {
            Runtime.ActivateTree(this);
        }
        else
        {
            Runtime.DeactivateTree(this);
        }
    }

    public void DetachFromParent() => SetParent(null);

    /// <summary>Moves the object to the last place among its siblings, so it draws above them.</summary>
    public void SetAsLastSibling()
    {
        // Roots have no parent list, so their siblings are the scene's root list.
        var siblings = Parent?._children ?? Scene.RootList;
        if (siblings.Count > 0 && siblings[^1] == this)
        {
            return;
        }

        siblings.Remove(this);
        siblings.Add(this);
        Runtime.RequestRedraw();
    }

    public int SiblingIndex => (Parent?._children ?? Scene.RootList).IndexOf(this);

    /// <summary>Marks the object's root to survive the loading of another scene.</summary>
    public void SurviveSceneLoads()
    {
        var root = this;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (root.Scene == Runtime.Scenes.PersistentScene)
        {
            return;
        }

        // The root must leave its old scene's list before MoveToScene overwrites Scene, or the old
        // list could no longer be reached from it.
        root.Scene.RemoveRoot(root);
        root.MoveToScene(Runtime.Scenes.PersistentScene);
        Runtime.Scenes.PersistentScene.AddRoot(root);
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void RemoveChild(GameObject child) => _children.Remove(child);

    internal void ClearParentAfterDestroy() => Parent = null;

    /// <summary>
    /// Updates only the Scene references of the subtree; callers maintain the root lists
    /// themselves.
    /// </summary>
    private void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.MoveToScene(scene);
        }
    }
}
