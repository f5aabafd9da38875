namespace Engine.Core;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal List<GameObject> RootList => _roots;

    internal void AddRoot(GameObject root) => _roots.Add(root);

    internal void RemoveRoot(GameObject root) => _roots.Remove(root);

    public override string ToString() => Name;
}
