using System.Collections;
using System.Reflection;
using Gloop.Engine.Physics;
using Gloop.Engine.Timing;

namespace Gloop.Engine.Scene;

/// <summary>
/// A component with an enabled flag, per-frame callbacks and timed routines. Callbacks that a
/// subclass does not override cost nothing: the scene only calls what a type declares.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    internal bool Started;
    internal bool EnabledCalled;
    internal readonly BehaviourCallbacks Callbacks;

    protected Behaviour()
    {
        Callbacks = BehaviourCallbacks.Of(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAwake && !IsDestroyed) Scene.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The game clock of the running engine.</summary>
    public GameClock Time => Scene.Host.Clock;

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Starts a timed routine: it runs at once up to its first wait, then resumes in the routine
    /// phase of later frames. It stops when its object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled && !GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on inactive '{GameObject.Name}'.");
        }

        var r = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(r);
        Scene.Routines.Add(r);
        r.Advance();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        // Stopping a routine takes it out of the list.
        while (_routines.Count > 0) _routines[^1].Stop();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active) StopAllRoutines();
    }
}

/// <summary>Which callbacks a behaviour type declares, found once per type.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly Dictionary<Type, BehaviourCallbacks> Cache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool Contacts { get; private init; }

    public static BehaviourCallbacks Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var known)) return known;
            var callbacks = new BehaviourCallbacks
            {
                Update = Declares(type, nameof(Behaviour.Update)),
                FixedUpdate = Declares(type, nameof(Behaviour.FixedUpdate)),
                LateUpdate = Declares(type, nameof(Behaviour.LateUpdate)),
                Contacts = Declares(type, nameof(Behaviour.OnCollisionEnter)) || Declares(type, nameof(Behaviour.OnCollisionExit))
                           || Declares(type, nameof(Behaviour.OnTriggerEnter)) || Declares(type, nameof(Behaviour.OnTriggerExit)),
            };
            Cache[type] = callbacks;
            return callbacks;
        }
    }

    private static bool Declares(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in type.GetMethods(flags))
        {
            if (method.Name == name && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
