/*
 * Keeps a node's components in one list, with its transform first, and caches whether the node is
 * active in the hierarchy. A component that is added gets attached and passed to the scene, which
 * creates it, holds it for a running build, or leaves it until the object is active. Switching the
 * object and reparenting it both end in RefreshActiveInHierarchy, which notifies the scene and
 * then walks down the children. Component lookups scan the list in the order of adding and skip
 * destroyed entries.
 */
namespace Gloop.Engine.Scene;

/// <summary>A node of the scene: a name, tag, layer, activation flag, a transform and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The constructor puts the transform at index 0. Destroying the whole object leaves its
    /// components here, marked destroyed, while destroying a single component removes it.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached so that reads need no walk up the parents; RefreshActiveInHierarchy must run whenever
    /// the own flag or the parent changes.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;

    /// <summary>Creates an object at the root of <paramref name="scene"/>, or under <paramref name="parent"/>.</summary>
    public GameObject(Scene scene, string name, Transform? parent = null)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.InitialiseParent(parent);
        if (parent is null) scene.AddRoot(this);
        // Set directly, without callbacks, because the transform is the only component so far.
        _activeInHierarchy = parent is null || parent.GameObject.ActiveInHierarchy;
        // Marks the transform as created, so activation only notifies it and does not send it
        // through the scene's creation step.
        Transform.IsAwake = true;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            // An unchanged layer must not report a move to the physics.
            if (_layer == value) return;
            _layer = value;
            // Static colliders take the new layer at the next step.
            Transform.NotifyStaticMove();
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // A transform is refused here because the constructor has already given the object its
        // own.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (used by the container, which builds components itself).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        // Attaching comes before the scene is told, since Awake may run inside OnComponentAdded
        // and read GameObject.
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// T may be an interface or a base class, and the earliest added match wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        // Null when nothing is found, despite the non-nullable type, so callers must check the
        // result first.
        component = found!;
        return found is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) result.Add(t);
        }

        return result;
    }

    /// <summary>The first T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as nothing below it can be
        // active.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores activation on the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Switches the object on or off; its children follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        // Under an inactive parent only the own flag changes; callbacks wait until the parent
        // switches on.
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Transform.SetParent calls this after relinking, so the refresh already reads the new parent.
    /// </summary>
    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        // With the parent off and _activeSelf true this gives false; when the parent switches on,
        // its child walk computes it again and gets true.
        var now = _activeSelf && !IsDestroyed && (parent is null || parent.GameObject._activeInHierarchy);
        // Children depend on this value and their own flags, so an unchanged value means the
        // branch needs no walk.
        if (now == _activeInHierarchy) return;
        // Stored before the callbacks, so code they run sees the new state.
        _activeInHierarchy = now;

        // Parents switch on before their children, as they were built, and off after them.
        if (now) Scene.OnObjectActivated(this);
        RefreshChildren();
        if (!now) Scene.OnObjectDeactivated(this);
    }

    /// <summary>Brings the children up to date, walking a copy since their callbacks may reparent or destroy objects.</summary>
    private void RefreshChildren()
    {
        if (Transform.ChildCount == 0) return;
        var children = Scene.TransformSnapshots.Copy(Transform.Children);
        try
        {
            foreach (var child in children) child.GameObject.RefreshActiveInHierarchy();
        }
        finally
        {
            // The borrowed list goes back even if a callback throws.
            Scene.TransformSnapshots.Return(children);
        }
    }

    /// <summary>
    /// Changes the flags without callbacks; Scene.DestroyImmediate has run those before it calls
    /// this.
    /// </summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Appends to the caller's list, so the recursion builds one result, parents before children.
    /// </summary>
    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) result.Add(t);
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(result, includeInactive);
    }

    public override string ToString() => Name;
}
