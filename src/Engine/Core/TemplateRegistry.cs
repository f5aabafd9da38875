namespace Engine.Core;

/// <summary>Screen and page templates registered under resource paths; a copy of a template is a fresh build.</summary>
public sealed class TemplateRegistry
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<GameObject>> _builders = new(StringComparer.Ordinal);

    internal TemplateRegistry(Runtime runtime) => _runtime = runtime;

    public void Register(string path, Action<GameObject> build) => _builders[Normalize(path)] = build;

    public bool Contains(string path) => _builders.ContainsKey(Normalize(path));

    /// <summary>
    /// Builds a copy of the template as the last child of <paramref name="parent"/>. Hooks of the new objects run
    /// only after the whole copy is built, so builders may wire fields freely.
    /// </summary>
    public GameObject Instantiate(string path, GameObject? parent)
    {
        if (!_builders.TryGetValue(Normalize(path), out var build))
        {
            throw new TemplateNotFoundException(path);
        }

        var name = path.Split('/', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? path;
        GameObject? root = null;
        _runtime.Build(
            () =>
            {
                root = new GameObject(name, parent, _runtime);
                build(root);
            },
            () => [root!]);
        return root!;
    }

    private static string Normalize(string path) => path.Trim('/');
}
