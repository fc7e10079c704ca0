namespace Gloop.Engine.Scene;

/// <summary>
/// A recipe for a hierarchy. Instantiating it creates a root object with the prefab's name and
/// lets the recipe fill it in; every copy is built fresh, so copies never share state.
/// Components of the copy are created (their <c>Awake</c> runs) only when the whole copy exists.
/// </summary>
public class Prefab
{
    private readonly Action<GameObject>? _build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    protected Prefab(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Fills in a freshly created root object.</summary>
    protected internal virtual void Build(GameObject root) => _build?.Invoke(root);

    public override string ToString() => $"Prefab {Name}";
}
