using System.Collections;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Physics;

/// <summary>
/// What a behaviour is told about a contact that began or ended. Everything is seen from the
/// receiver's side: <see cref="Collider"/> is the other collider, <see cref="ThisCollider"/> its own.
/// The physics world reuses these objects from step to step so that contacts in play allocate
/// nothing: one stays as it was until the next physics step; copy out what must be kept longer.
/// </summary>
public sealed class Collision
{
    private readonly ContactList _contacts = new();

    internal Collision() { }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other side's body, or null when it is a collider without a body.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The object that was hit: the other side's body's object when it has a body, else its collider's object.</summary>
    public GameObject GameObject => Rigidbody is not null ? Rigidbody.GameObject : Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The contact points when the contact began; empty for an ended contact.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Count;

    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>Fills this object for one delivery; the points are copied from <paramref name="points"/>.</summary>
    internal void Set(Collider thisCollider, Collider other, ReadOnlySpan<ContactPoint> points)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Rigidbody = other.AttachedRigidbody;
        _contacts.Set(points);
    }

    /// <summary>A list of contact points kept in one array that grows to the most points a contact has had.</summary>
    private sealed class ContactList : IReadOnlyList<ContactPoint>
    {
        private ContactPoint[] _items = new ContactPoint[4];

        public int Count { get; private set; }

        public ContactPoint this[int index] =>
            (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "No contact point has this index.");

        public void Set(ReadOnlySpan<ContactPoint> points)
        {
            if (points.Length > _items.Length) _items = new ContactPoint[points.Length];
            points.CopyTo(_items);
            Count = points.Length;
        }

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return _items[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
