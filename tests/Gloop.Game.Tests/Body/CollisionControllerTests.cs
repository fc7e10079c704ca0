/*
 * Checks how CollisionController turns trigger and collision events into its CollidedEntities list
 * and its Contact stream. The trigger tests build a portal zone and a loot thing far from the
 * slime, move the thing by writing its transform, and step physics so that enters and exits are
 * raised. The contact test instead drops the slime on a floor and listens to one bone. The list
 * holds one entry per touching collider, not per entity, and the tests rest on that.
 */
using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Tests.SoftBody;
using R3;

namespace Gloop.Game.Tests.Body;

public class CollisionControllerTests
{
    /// <summary>
    /// The zone is centred on x = 20 and two units wide, so it reaches from x = 19 to x = 21. The
    /// positions used by the tests are worked out from these edges.
    /// </summary>
    private static GameObject Portal(SlimeScene s)
    {
        var portal = s.Scene.CreateObject("portal");
        portal.Transform.Position = new Vector3(20, 0, 0);
        var zone = portal.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2, 2, 2);
        zone.IsTrigger = true;
        portal.AddComponent<CollisionController>();
        return portal;
    }

    /// <summary>A kinematic loot thing with an entity and the given colliders.</summary>
    private static GameObject Thing(SlimeScene s, string name, Vector3 at, int colliders)
    {
        var thing = s.Scene.CreateObject(name);
        thing.Transform.Position = at;
        // Being kinematic, the thing does not fall and stays where the test puts it.
        thing.AddComponent<Rigidbody>().IsKinematic = true;
        for (var i = 0; i < colliders; i++)
        {
            var c = thing.AddComponent<SphereCollider>();
            c.Radius = 0.2f;
            // Spheres of radius 0.2 stand 0.5 apart, which leaves a gap of 0.1 between neighbours,
            // so one can be outside the zone while the other is still in it.
            c.Center = new Vector3(0.5f * i, 0, 0);
        }

        thing.AddComponent<Entity>().Author(EntityType.Loot);
        return thing;
    }

    [Fact]
    public void An_entity_with_two_colliders_in_a_trigger_is_held_twice_and_each_exit_removes_one()
    {
        using var s = new SlimeScene(new Vector3(0, 50, 0));
        var portal = Portal(s).GetComponent<CollisionController>()!;
        // It starts ten units above the zone, so that moving it in later raises an enter for each
        // collider.
        var thing = Thing(s, "box", new Vector3(20, 10, 0), colliders: 2);
        var entity = thing.GetComponent<Entity>()!;
        var added = new List<IEntity<EntityType>>();
        using var _ = portal.CollidedEntities.ObserveAdd().Subscribe(e => added.Add(e.Value));

        thing.Transform.Position = new Vector3(20, 0, 0);
        s.Steps(1);
        Assert.Equal(new IEntity<EntityType>[] { entity, entity }, portal.CollidedEntities);
        Assert.Equal(2, added.Count);

        // One collider leaves the zone, then the other.
        thing.Transform.Position = new Vector3(20.9f, 0, 0);
        // The first sphere now spans x = 20.7 to 21.1 and still overlaps the zone; the second
        // spans 21.2 to 21.6 and is out. One exit must remove one of the two equal entries, not
        // both.
        s.Steps(1);
        Assert.Equal(new IEntity<EntityType>[] { entity }, portal.CollidedEntities);
        thing.Transform.Position = new Vector3(25, 0, 0);
        s.Steps(1);
        Assert.Empty(portal.CollidedEntities);
    }

    [Fact]
    public void Contacts_with_objects_that_carry_no_entity_are_ignored()
    {
        using var s = new SlimeScene(new Vector3(0, 50, 0));
        var portal = Portal(s).GetComponent<CollisionController>()!;
        var plain = Thing(s, "plain", new Vector3(20, 10, 0), colliders: 1);
        // Thing gives every object an entity, so it is taken off here, at once, before the object
        // reaches the zone.
        s.Scene.DestroyImmediate(plain.GetComponent<Entity>()!);

        plain.Transform.Position = new Vector3(20, 0, 0);
        s.Steps(2);
        Assert.Empty(portal.CollidedEntities);
    }

    [Fact]
    public void Every_collision_enter_with_an_entity_is_published_even_when_equal_to_the_last()
    {
        using var s = new SlimeScene(new Vector3(0, 1.5f, 0), floorTop: 0f);
        var floor = s.Scene.RootObjects.First(o => o.Name == "floor");
        var bone = s.Slime.Bones.Single(b => b.Name == "y2").GetComponent<CollisionController>()!;
        var contacts = new List<(IEntity<EntityType>? Entity, IReadOnlyList<ContactPoint>? Points)>();
        // Skip(1) drops the value that the stream hands over on subscribing, so the list holds
        // only contacts made from now on.
        using var _ = bone.Contact.Skip(1).Subscribe(c => contacts.Add(c));

        s.Seconds(1f);
        // The bone may bounce on its spring as it lands; every touch is with the floor.
        Assert.NotEmpty(contacts);
        Assert.All(contacts, c => Assert.Same(floor.GetComponent<Entity>(), c.Entity));
        Assert.NotEmpty(contacts[0].Points!);
        Assert.Contains(floor.GetComponent<Entity>(), bone.CollidedEntities);
        var landed = contacts.Count;

        // The same contact once more still notifies.
        bone.Contact.OnNext(contacts[0]);
        // A stream that swallowed equal values would stay silent here, and a second touch of the
        // same wall would go unnoticed.
        Assert.Equal(landed + 1, contacts.Count);

        // Lifted off the floor and dropped again: exit, then a new enter with the same wall.
        s.Slime.Armature.Transform.Position += new Vector3(0, 1f, 0);
        s.Steps(1);
        Assert.DoesNotContain(floor.GetComponent<Entity>(), bone.CollidedEntities);
        s.Seconds(1f);
        // One of the entries is the contact pushed by hand, so more than landed + 1 means that the
        // second fall raised at least one real enter.
        Assert.True(contacts.Count > landed + 1);
        Assert.Same(contacts[0].Entity, contacts[^1].Entity);
    }

    [Fact]
    public void The_collider_can_be_switched_off_and_made_a_trigger()
    {
        using var s = new SlimeScene(new Vector3(0, 50, 0));
        var controller = s.Slime.Bones[0].GetComponent<CollisionController>()!;
        Assert.Same(s.Slime.Bones[0].GetComponent<SphereCollider>(), controller.Collider);

        controller.EnableCollider(false);
        Assert.False(controller.Collider!.Enabled);
        controller.EnableCollider(true);
        controller.SetTrigger(true);
        // Making the collider a trigger must not undo the enabling before it.
        Assert.True(controller.Collider.Enabled && controller.Collider.IsTrigger);

        // Without a collider both do nothing.
        var bare = s.Scene.CreateObject("bare").AddComponent<CollisionController>();
        bare.EnableCollider(false);
        bare.SetTrigger(true);
        Assert.Null(bare.Collider);
    }
}
