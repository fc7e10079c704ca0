/*
 * Drops a ragdoll onto a floor that is either a wall or a loot box and checks what the impact
 * does. Drop builds the scene and records each touch the loot reports together with the ragdoll's
 * material at that moment. The tests then step the world past the landing and compare materials
 * and touches.
 */
using System.Numerics;
using Gloop.Engine.Composition;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Body.Face;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Containers;
using Gloop.Game.Tests.Elements;
using R3;

namespace Gloop.Game.Tests.Face;

/// <summary>A ragdoll falling onto a floor that is a wall or a loot object.</summary>
public sealed class RagdollTests : IDisposable
{
    private readonly BareScene _world = new();
    private readonly Material _alive = new("alive", Color.White);
    private readonly Material _dead = new("dead", Color.Black);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Order matters: the floor gets its loot config before FindLoots and Receive, and the ragdoll
    /// gets its fields before the adapter is injected. The returned list stays live and fills while
    /// the world is stepped.
    /// </summary>
    private (RagdollController Ragdoll, Entity Stickman, List<(Entity By, Material? SkinThen)> LootTouches) Drop(EntityType floorType)
    {
        var floor = _world.Create("Floor");
        floor.Transform.Position = new Vector3(0, -1, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var floorEntity = floor.AddComponent<Entity>().Author(floorType);
        var loot = _world.Create("Loot").AddComponent<LootContainer>();
        // Only the loot floor gets a config, so only then is there a loot model for the adapter to
        // find.
        if (floorType == EntityType.Loot) floor.AddComponent<LootBoxConfig>().Author("floor box", floorEntity, false);
        loot.FindLoots();
        var adapter = new LootAdapter(loot);
        adapter.Receive();

        var stickman = _world.Create("Stickman").AddComponent<Entity>().Author(EntityType.Enemy);
        var body = _world.Create("Ragdoll");
        body.Transform.Position = new Vector3(0, 2, 0);
        body.AddComponent<SphereCollider>().Radius = 0.4f;
        body.AddComponent<Rigidbody>();
        var collisions = body.AddComponent<CollisionController>();
        var mesh = body.AddComponent<SkinnedMeshRenderer>();
        mesh.Material = _alive;
        var ragdoll = body.AddComponent<RagdollController>();
        ragdoll.CollisionController = collisions;
        ragdoll.Mesh = mesh;
        ragdoll.DeadMaterial = _dead;
        // The ragdoll stands for a separate stickman entity, which is the one the loot should be
        // told about, not the body that hit it.
        ragdoll.Entity = stickman;
        var touches = new List<(Entity, Material?)>();
        // For a wall floor there is no model, so nothing is subscribed. Reading the material
        // inside the callback is what reveals the order of events.
        adapter.GetModelByEntity(floorEntity)?.Collided.Subscribe(e => touches.Add((e, mesh.Material)));

        var container = new DiContainer(_world.Scene);
        container.BindInstance(adapter);
        container.Build();
        container.Inject(ragdoll);
        return (ragdoll, stickman, touches);
    }

    [Fact]
    public void A_ragdoll_hitting_a_wall_turns_dead_without_telling_any_loot()
    {
        var (ragdoll, _, touches) = Drop(EntityType.Wall);
        // After one frame the ball is still falling, with about 2.1 units between its underside
        // and the floor, so it must still look alive.
        _world.Step();
        Assert.Same(_alive, ragdoll.Mesh!.Material);

        _world.AdvanceSeconds(1.5f);

        Assert.Same(_dead, ragdoll.Mesh.Material);
        Assert.Empty(touches);
    }

    [Fact]
    public void A_ragdoll_hitting_loot_tells_the_loot_it_was_the_stickman_then_turns_dead()
    {
        var (ragdoll, stickman, touches) = Drop(EntityType.Loot);
        _world.Step();

        _world.AdvanceSeconds(1.5f);

        var (by, skinThen) = Assert.Single(touches);
        Assert.Same(stickman, by);
        // The old material at the time of the touch proves that the loot is told before the
        // ragdoll turns dead.
        Assert.Same(_alive, skinThen);
        Assert.Same(_dead, ragdoll.Mesh!.Material);
    }
}
