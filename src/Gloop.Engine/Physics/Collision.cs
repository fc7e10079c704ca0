using Gloop.Engine.Scene;

namespace Gloop.Engine.Physics;

/// <summary>
/// What a behaviour is told about a contact that began or ended. Everything is seen from the
/// receiver's side: <see cref="Collider"/> is the other collider, <see cref="ThisCollider"/> its own.
/// </summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = Array.Empty<ContactPoint>();

    internal Collision(Collider thisCollider, Collider other, ContactPoint[]? contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Rigidbody = other.AttachedRigidbody;
        Contacts = contacts ?? NoContacts;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other side's body, or null when it is a collider without a body.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The object that was hit: the other side's body's object when it has a body, else its collider's object.</summary>
    public GameObject GameObject => Rigidbody is not null ? Rigidbody.GameObject : Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The contact points when the contact began; empty for an ended contact.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
