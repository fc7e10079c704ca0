using Gloop.Engine.Physics;
using Gloop.Engine.Reactive;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using R3;

namespace Gloop.Game.Body.Controllers;

/// <summary>
/// Publishes the contacts of the collider on its object with game things: every collision with
/// an entity as a <see cref="Contact"/> (always notified, even when equal to the last one), and
/// the entities touching it now in <see cref="CollidedEntities"/>, which holds an entity once per
/// touching collider pair. Contacts with objects that are no entity are ignored; with
/// <see cref="FindEntityInParents"/> a collider without an entity of its own counts as the nearest
/// entity above it (a stickman's field of view sees the slime's bones as the slime).
/// </summary>
public sealed class CollisionController : Behaviour
{
    private Collider? _collider;

    /// <summary>The last collision with an entity and its contact points; (none, none) at first.</summary>
    public ReactiveProperty<(IEntity<EntityType>? Entity, IReadOnlyList<ContactPoint>? Points)> Contact { get; set; } =
        new((null, null));

    /// <summary>The entities touching the collider, once per enter not yet matched by an exit.</summary>
    public ObservableCollection<IEntity<EntityType>> CollidedEntities { get; set; } = new(capacity: 8);

    public Collider? Collider => _collider ??= GetComponent<Collider>();

    /// <summary>Whether a touching collider with no entity on its own object counts as the nearest entity of its parents.</summary>
    public bool FindEntityInParents { get; set; }

    public void EnableCollider(bool isEnabled)
    {
        if (Collider is { } collider) collider.Enabled = isEnabled;
    }

    public void SetTrigger(bool isTrigger)
    {
        if (Collider is { } collider) collider.IsTrigger = isTrigger;
    }

    protected override void Awake() => _collider = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        var entity = EntityOf(other.GameObject);
        if (entity is null) return;
        var log = Scene.Host.Log;
        if (log.Enabled) log.Error("OnTriggerEnter " + NameOf(entity) + " " + GameObject.Name);
        CollidedEntities.Add(entity);
    }

    protected override void OnTriggerExit(Collider other) => Forget(other.GameObject);

    protected override void OnCollisionEnter(Collision collision)
    {
        var entity = EntityOf(collision.GameObject);
        if (entity is null) return;
        var log = Scene.Host.Log;
        if (log.Enabled) log.Error("OnCollisionEnter " + NameOf(entity) + " " + GameObject.Name);
        Contact.OnNext((entity, collision.Contacts));
        CollidedEntities.Add(entity);
    }

    protected override void OnCollisionExit(Collision collision) => Forget(collision.GameObject);

    private void Forget(GameObject hit)
    {
        var entity = EntityOf(hit);
        if (entity is not null && CollidedEntities.Contains(entity)) CollidedEntities.Remove(entity);
    }

    private IEntity<EntityType>? EntityOf(GameObject hit) =>
        hit.GetComponent<IEntity<EntityType>>() ?? (FindEntityInParents ? hit.GetComponentInParent<IEntity<EntityType>>() : null);

    private static string NameOf(IEntity<EntityType> entity) => entity is Component c ? c.GameObject.Name : entity.ToString() ?? "";
}
