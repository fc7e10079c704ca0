using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Pooling;

/// <summary>
/// Keeps reusable copies of templates. It only keeps the books: it never switches copies on or
/// off or moves them; derived pools do the visible work in the hooks. Each template's entries are
/// only ever appended and are walked from the oldest, so the oldest free copy is handed out first.
/// Freezing is separate from handing out: a frozen copy keeps its entry and its free flag.
/// </summary>
public class Pool
{
    private readonly Dictionary<Prefab, List<PoolTuple>> _pooledObjects;
    private readonly Transform _instanceContainer;
    private readonly List<GameObject> _freezedObjects;

    public Pool(PoolContainer poolContainer, Transform instanceContainer)
    {
        _instanceContainer = instanceContainer;
        _pooledObjects = new Dictionary<Prefab, List<PoolTuple>>();
        _freezedObjects = new List<GameObject>();
        foreach (var tuple in poolContainer.Tuples) Prepare(tuple.Template, tuple.Count);
    }

    /// <summary>Hands out the oldest free copy of <paramref name="template"/> (making one if none is free) and returns its T, if it has one.</summary>
    public T? Spawn<T>(Prefab template) where T : class
    {
        if (!_pooledObjects.ContainsKey(template)) Prepare(template, 1);
        var entries = _pooledObjects[template];
        PoolTuple? entry = null;
        foreach (var candidate in entries)
        {
            if (!candidate.isFree) continue;
            entry = candidate;
            break;
        }

        if (entry is null)
        {
            entry = new PoolTuple(true, CreateObject(template));
            entries.Add(entry);
        }

        entry.isFree = false;
        OnSpawned(entry.obj);
        return entry.obj.GetComponent<T>();
    }

    /// <summary>Takes a handed-out copy back; a copy this pool does not hold is ignored.</summary>
    public void Despawn(GameObject instance)
    {
        foreach (var entries in _pooledObjects.Values)
        {
            foreach (var entry in entries)
            {
                if (!ReferenceEquals(entry.obj, instance)) continue;
                entry.isFree = true;
                OnDespawned(entry.obj);
                return;
            }
        }
    }

    public void Freeze(GameObject instance)
    {
        if (_freezedObjects.Contains(instance)) return;
        _freezedObjects.Add(instance);
        OnFreezed(instance);
    }

    /// <summary>Gives a frozen copy back and returns its T; a copy that is not frozen gives none.</summary>
    public T? Unfreeze<T>(GameObject instance) where T : class
    {
        if (!_freezedObjects.Remove(instance)) return null;
        OnUnfreezed(instance);
        return instance.GetComponent<T>();
    }

    /// <summary>Makes sure <paramref name="pooledObject"/> has at least <paramref name="count"/> copies.</summary>
    protected void Prepare(Prefab pooledObject, int count)
    {
        if (!_pooledObjects.TryGetValue(pooledObject, out var entries))
        {
            entries = new List<PoolTuple>();
            _pooledObjects[pooledObject] = entries;
        }

        while (entries.Count < count) entries.Add(new PoolTuple(true, CreateObject(pooledObject)));
    }

    /// <summary>Makes a copy of the template under the instance container.</summary>
    protected GameObject CreateObject(Prefab pooledBehaviour)
    {
        var copy = _instanceContainer.Scene.Instantiate(pooledBehaviour, _instanceContainer);
        OnCreated(copy);
        return copy;
    }

    /// <summary>Destroys every copy of the template, handed out or not, and forgets it; frozen copies stay listed.</summary>
    protected void DestroyAll(Prefab template)
    {
        if (!_pooledObjects.Remove(template, out var entries)) return;
        foreach (var entry in entries) _instanceContainer.Scene.Destroy(entry.obj);
    }

    protected virtual void OnSpawned(GameObject instance) { }

    protected virtual void OnUnfreezed(GameObject instance) { }

    protected virtual void OnDespawned(GameObject instance) { }

    protected virtual void OnCreated(GameObject instance) { }

    protected virtual void OnFreezed(GameObject instance) { }

    /// <summary>One copy and whether it is free to hand out.</summary>
    public sealed class PoolTuple
    {
        public bool isFree;
        public readonly GameObject obj;

        public PoolTuple(bool isFree, GameObject obj)
        {
            this.isFree = isFree;
            this.obj = obj;
        }
    }
}
