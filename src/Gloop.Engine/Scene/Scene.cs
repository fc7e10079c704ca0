/*
 * Drives the life cycle of the scene's components. A new component goes into the innermost running
 * build's batch, or is created at once if its object is active; creation lists a behaviour for its
 * update callbacks, runs Awake and then OnEnable, and queues it for Start. RunStarts empties that
 * queue, and the update passes call only behaviours that are started and active. Deferred
 * destruction waits in queues until EndOfFrame, which also removes the empty slots that destroyed
 * behaviours leave in the update lists.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Timing;
using Gloop.Engine.Tweening;

namespace Gloop.Engine.Scene;

/// <summary>
/// One loaded scene: its objects, the behaviours it updates, its routines, timers, tweens and
/// physics world. Everything here is torn down when another scene is loaded.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// The three update lists hold null where a behaviour was destroyed, so positions stay fixed
    /// until EndOfFrame compacts them.
    /// </summary>
    private readonly List<Behaviour?> _updaters = new();
    private readonly List<Behaviour?> _fixedUpdaters = new();
    private readonly List<Behaviour?> _lateUpdaters = new();
    /// <summary>
    /// Enabled behaviours whose Start has not run yet, including ones switched off again before
    /// their turn.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    /// <summary>
    /// The set RunStarts is walking, kept apart so that a Start method can add to the pending list
    /// meanwhile.
    /// </summary>
    private readonly List<Behaviour> _startingNow = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();
    /// <summary>
    /// One batch for each build that is running, with the innermost on top.
    /// </summary>
    private readonly Stack<BuildBatch> _batches = new();
    private readonly SnapshotLists<Component> _componentSnapshots = new();
    private bool _needsCompaction;

    internal Scene(GameHost host, int buildIndex)
    {
        Host = host;
        BuildIndex = buildIndex;
        Time = new GameTimeProvider(host.Clock);
        Tweens = new TweenManager(host.Clock, host.TweenSettings);
        Physics = new PhysicsWorld(this);
    }

    public GameHost Host { get; }

    public int BuildIndex { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Game-time clock for one-shot timers started by this scene's objects.</summary>
    public GameTimeProvider Time { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The composition root that built this scene (its container), if one did.</summary>
    public Composition.SceneContext? Context { get; internal set; }

    internal RoutineRunner Routines { get; } = new();

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Raised once as the scene is torn down, before its objects are destroyed.</summary>
    public event Action? Unloading;

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>Builds a copy of <paramref name="prefab"/>; see <see cref="Build"/> for when its components are created.</summary>
    public GameObject Instantiate(Prefab prefab, Transform? parent = null, Action<IReadOnlyList<Component>>? beforeAwake = null)
    {
        GameObject root = null!;
        // Build runs this delegate before it returns, so root is set by the time it is read.
        Build(() =>
        {
            root = new GameObject(this, prefab.Name, parent);
            prefab.Build(root);
        }, beforeAwake);
        return root;
    }

    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null,
        Action<IReadOnlyList<Component>>? beforeAwake = null)
    {
        GameObject root = null!;
        Build(() =>
        {
            root = new GameObject(this, prefab.Name, parent);
            // The world pose is set before the recipe runs, so both the recipe and later Awake
            // calls see the object in place.
            root.Transform.SetPositionAndRotation(position, rotation);
            prefab.Build(root);
        }, beforeAwake);
        return root;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation steps held back: the components it adds are
    /// handed to <paramref name="beforeAwake"/> (where the container injects them) and only then
    /// created, in the order they were added. <paramref name="afterAwake"/> runs last.
    /// </summary>
    public void Build(Action build, Action<IReadOnlyList<Component>>? beforeAwake = null, Action? afterAwake = null)
    {
        var batch = new BuildBatch();
        _batches.Push(batch);
        try
        {
            build();
        }
        finally
        {
            // Popped even when the recipe throws; a batch left behind would hold back every
            // component added later.
            _batches.Pop();
        }

        // The batch is already off the stack, so a component added by this callback joins the
        // enclosing build, or is handled at once if there is none.
        beforeAwake?.Invoke(batch.Components);
        if (_batches.Count > 0)
        {
            // An enclosing build is still running: its creation pass will create these too.
            _batches.Peek().Components.AddRange(batch.Components);
        }
        else
        {
            // No batch is open now, so components added by an Awake do not enter this list and
            // cannot disturb the walk.
            foreach (var component in batch.Components)
            {
                // An earlier Awake may have created, destroyed or switched off this one.
                // Components on inactive objects are left for OnObjectActivated.
                if (!component.IsAwake && !component.IsDestroyed && component.GameObject.ActiveInHierarchy) AwakeComponent(component);
            }
        }

        // In a nested build this runs while the components still wait for the enclosing build's
        // creation pass.
        afterAwake?.Invoke();
    }

    /// <summary>
    /// False again by the time the outermost build reaches beforeAwake and its creation pass.
    /// </summary>
    public bool IsBuilding => _batches.Count > 0;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        // An object is torn down by the scene that owns it (its roots and update lists hold it).
        if (!ReferenceEquals(obj.Scene, this))
        {
            obj.Scene.Destroy(obj);
            return;
        }

        // Asking twice for the same object queues it once; until EndOfFrame it stays alive and
        // keeps updating.
        if (obj.IsDestroyed || _destroyQueue.Contains(obj)) return;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("A transform is destroyed with its object.");
        if (!ReferenceEquals(component.Scene, this))
        {
            component.Scene.Destroy(component);
            return;
        }

        if (component.IsDestroyed || _destroyComponentQueue.Contains(component)) return;
        _destroyComponentQueue.Add(component);
    }

    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        if (!ReferenceEquals(obj.Scene, this))
        {
            obj.Scene.DestroyImmediate(obj);
            return;
        }

        // Children go first, over a copy, because each one removes itself from the parent's list.
        foreach (var child in obj.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        // The object still counts as active here, so the flag is needed to keep the walk from
        // stopping at its first component.
        if (obj.ActiveInHierarchy) OnObjectDeactivated(obj, destroying: true);
        // Components already disabled above do not get OnDisable again, because CallDisable checks
        // EnabledCalled.
        foreach (var c in obj.Components.ToArray()) DestroyComponentCore(c, detach: false);
        obj.Transform.DetachFromParent();
        _roots.Remove(obj);
        // Marked last, so the callbacks above still find an object that is not destroyed.
        obj.MarkDestroyed();
    }

    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed) return;
        DestroyComponentCore(component, detach: true);
    }

    /// <summary>The first root-level or nested object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            // Searches depth first, a parent before its children, and includes inactive objects.
            var found = FindIn(root, name);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Every component of type T in the scene, active or not, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var root in _roots) result.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        return result;
    }

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    internal void OnComponentAdded(Component component)
    {
        if (_batches.Count > 0)
        {
            _batches.Peek().Components.Add(component);
            return;
        }

        // On an inactive object the component waits until OnObjectActivated creates it.
        if (component.GameObject.ActiveInHierarchy) AwakeComponent(component);
    }

    /// <summary>Lists lent for walking a copy of an object's children while they switch on or off.</summary>
    internal SnapshotLists<Transform> TransformSnapshots { get; } = new();

    internal void OnObjectActivated(GameObject obj)
    {
        var components = _componentSnapshots.Copy(obj.Components);
        try
        {
            foreach (var c in components)
            {
                // A callback may switch the object off again; the rest then wait for the next activation.
                if (!obj.ActiveInHierarchy) return;
                if (c.IsDestroyed) continue;
                if (!c.IsAwake)
                {
                    // A component still in a batch is left to the build's creation pass, so that
                    // beforeAwake gets it before its Awake runs.
                    if (!IsPendingInBatch(c)) AwakeComponent(c);
                    // AwakeComponent has already handled OnEnable, so the steps below are for
                    // components created earlier.
                    continue;
                }

                c.OnHierarchyActiveChanged(true);
                if (c is Behaviour b && b.Enabled) CallEnable(b);
            }
        }
        finally
        {
            _componentSnapshots.Return(components);
        }
    }

    internal void OnObjectDeactivated(GameObject obj, bool destroying = false)
    {
        var components = _componentSnapshots.Copy(obj.Components);
        try
        {
            foreach (var c in components)
            {
                // A callback may switch the object back on; its activation has then enabled the rest.
                if (!destroying && obj.ActiveInHierarchy) return;
                // A component that was never created has had no OnEnable to undo.
                if (!c.IsAwake || c.IsDestroyed) continue;
                // The reverse of activation: OnDisable comes first, then the hierarchy notice.
                if (c is Behaviour b) CallDisable(b);
                c.OnHierarchyActiveChanged(false);
            }
        }
        finally
        {
            _componentSnapshots.Return(components);
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        // Nothing to do while the object is off, since activation reads Enabled itself.
        if (!b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) CallEnable(b);
        else CallDisable(b);
    }

    internal void FixedUpdate()
    {
        // The count is taken once, so behaviours created during the pass wait for the next one.
        // Slots emptied meanwhile are null and fail the pattern below.
        var count = _fixedUpdaters.Count;
        for (var i = 0; i < count && !IsUnloaded; i++)
        {
            var b = _fixedUpdaters[i];
            if (b is { Started: true } && b.IsActiveAndEnabled) b.FixedUpdate();
        }
    }

    internal void RunStarts()
    {
        // Repeats so that behaviours enabled by a Start method are started in the same call.
        while (_pendingStart.Count > 0 && !IsUnloaded)
        {
            _startingNow.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startingNow)
            {
                if (IsUnloaded) break;
                if (b.Started || !b.IsActiveAndEnabled)
                {
                    // Switched off before its turn: it goes back in the queue and keeps its claim
                    // to a Start.
                    if (!b.Started && !b.IsDestroyed) _pendingStart.Add(b);
                    continue;
                }

                // Set before the call, so switching off and on inside Start does not queue it
                // again.
                b.Started = true;
                b.Start();
            }

            _startingNow.Clear();
            // Behaviours that are still switched off wait for their next enable.
            if (AllWaitingAreInactive()) break;
        }
    }

    internal void Update()
    {
        var count = _updaters.Count;
        for (var i = 0; i < count && !IsUnloaded; i++)
        {
            var b = _updaters[i];
            if (b is { Started: true } && b.IsActiveAndEnabled) b.Update();
        }
    }

    internal void LateUpdate()
    {
        var count = _lateUpdaters.Count;
        for (var i = 0; i < count && !IsUnloaded; i++)
        {
            var b = _lateUpdaters[i];
            if (b is { Started: true } && b.IsActiveAndEnabled) b.LateUpdate();
        }
    }

    /// <summary>Runs the destructions asked for during the frame and tidies the update lists.</summary>
    internal void EndOfFrame()
    {
        // Destruction callbacks may queue more, and those are handled in this same call; component
        // requests go before object requests.
        while (_destroyQueue.Count > 0 || _destroyComponentQueue.Count > 0)
        {
            if (_destroyComponentQueue.Count > 0)
            {
                var c = _destroyComponentQueue[0];
                // Taken off the queue before its callbacks run, so the loop moves on whatever they
                // add.
                _destroyComponentQueue.RemoveAt(0);
                DestroyImmediate(c);
                continue;
            }

            var obj = _destroyQueue[0];
            _destroyQueue.RemoveAt(0);
            DestroyImmediate(obj);
        }

        // The update lists shrink only here, outside the passes that index into them.
        if (_needsCompaction)
        {
            _updaters.RemoveAll(static b => b is null);
            _fixedUpdaters.RemoveAll(static b => b is null);
            _lateUpdaters.RemoveAll(static b => b is null);
            _needsCompaction = false;
        }
    }

    internal void Unload()
    {
        // Listeners still find every object in place.
        Unloading?.Invoke();
        Tweens.KillAll();
        Time.CancelAll();
        Routines.StopAll();
        // Walks a copy, because each root removes itself from the list.
        foreach (var root in _roots.ToArray()) DestroyImmediate(root);
        _roots.Clear();
        // Disposed after the objects, whose teardown callbacks may still use the physics world.
        Physics.Dispose();
        // Ends any start or update pass that is under way when a behaviour's callback loads
        // another scene.
        IsUnloaded = true;
    }

    private bool AllWaitingAreInactive()
    {
        foreach (var b in _pendingStart)
        {
            if (b.IsActiveAndEnabled && !b.Started) return false;
        }

        // Also true for an empty queue, which ends the loop in RunStarts.
        return true;
    }

    private bool IsPendingInBatch(Component c)
    {
        // Checks all open batches, since the component may belong to an outer build rather than
        // the innermost.
        foreach (var batch in _batches)
        {
            if (batch.Components.Contains(c)) return true;
        }

        return false;
    }

    private void AwakeComponent(Component c)
    {
        // Set before Awake, so switching the object off and on inside it cannot create the
        // component twice.
        c.IsAwake = true;
        if (c is Behaviour b)
        {
            // Listed before Awake runs, so a component that Awake adds and creates comes later in
            // the update order.
            if (b.Callbacks.Update) _updaters.Add(b);
            if (b.Callbacks.FixedUpdate) _fixedUpdaters.Add(b);
            if (b.Callbacks.LateUpdate) _lateUpdaters.Add(b);
        }

        c.Awake();
        // Checked after Awake, which may have disabled or destroyed the behaviour or switched its
        // object off.
        if (c is Behaviour behaviour && behaviour.Enabled && !behaviour.IsDestroyed && behaviour.GameObject.ActiveInHierarchy)
        {
            CallEnable(behaviour);
        }
    }

    private void CallEnable(Behaviour b)
    {
        // EnabledCalled keeps OnEnable and OnDisable strictly alternating, however many paths lead
        // here.
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        b.OnEnable();
        // A behaviour enabled again after its Start is not queued, so Start runs once.
        if (!b.Started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
    }

    private void CallDisable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        b.OnDisable();
    }

    private void DestroyComponentCore(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // Disabling, stopping routines and leaving the lists come before the destroyed mark,
            // so OnDisable runs on a live behaviour.
            CallDisable(b);
            b.StopAllRoutines();
            Unregister(b);
        }

        var wasAwake = c.IsAwake;
        // Marked before OnDestroy, so a destroy request from inside it returns at once and lookups
        // skip the component.
        c.IsDestroyed = true;
        if (wasAwake) c.OnDestroy();
        if (detach) c.GameObject.RemoveComponent(c);
    }

    private void Unregister(Behaviour b)
    {
        Null(_updaters, b);
        Null(_fixedUpdaters, b);
        Null(_lateUpdaters, b);
        _pendingStart.Remove(b);
        _needsCompaction = true;

        static void Null(List<Behaviour?> list, Behaviour b)
        {
            var i = list.IndexOf(b);
            // Emptied rather than removed: if the behaviour at index 2 destroyed the one at 1,
            // removal would shift index 3 down to 2 and the running pass would skip it.
            if (i >= 0) list[i] = null;
        }
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].GameObject, name);
            if (found is not null) return found;
        }

        return null;
    }

    private sealed class BuildBatch
    {
        /// <summary>
        /// In the order of adding, which is also the order of creation.
        /// </summary>
        public List<Component> Components { get; } = new();
    }
}
