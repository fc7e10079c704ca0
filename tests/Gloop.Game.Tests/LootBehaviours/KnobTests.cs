/*
 * Tests what a touch on a knob does to the object linked to it. KnobTests runs the whole game on a
 * shipped map and takes the knob from LootAdapter, while KnobWithoutButtonTests builds bare scenes
 * and wires a LootKnobModel to a LootKnobController by hand. In both, a touch is made by pushing
 * an entity into the model's Collided stream; the clock is then advanced past the slide and
 * positions are compared. xUnit creates a new class instance for each test, so a press in one test
 * never reaches another.
 */
using System.Numerics;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Elements;
using Gloop.Game.Walls.Adapters;

namespace Gloop.Game.Tests.LootBehaviours;

/// <summary>The knob of the shipped map "Two ledges", which slides the gate under the portal aside.</summary>
public sealed class KnobTests : IDisposable
{
    private static readonly int TwoLedgesMap = ShippedMaps.IndexOf("caged-portal");

    private readonly GameTestHost _game = new();

    public KnobTests()
    {
        // A step runs before the map is chosen and another after it, so each test starts from a
        // scene that has already had a frame with this map current.
        _game.Step();
        _game.Resolve<WallsAdapter>().SetCurrentMap(TwoLedgesMap);
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Found by the name of its parent because LootModels also holds the loot of maps that are not
    /// open. The lookup runs at each use, and First throws if no knob matches.
    /// </summary>
    private LootKnobModel Knob => _game.Resolve<LootAdapter>().LootModels.OfType<LootKnobModel>()
        .First(k => k.LootEntity.Transform.Parent!.GameObject.Name.Contains("Caged portal"));

    private Entity Slime => _game.Resolve<PlayerAdapter>().PlayerEntity;

    private bool GateBlocksTheWayUp()
    {
        // The ray starts at (3.5, 9.5) and runs 2.5 units up, so it covers y 9.5 to 12 on the
        // Walls mask only. The closed gate rests at (3.5, 10.9), inside that span; slid 8 units
        // right it is centred on x 11.5, clear of the ray.
        var gate = Knob.EntityToInteract!.Transform.Position;
        var walls = _game.Scene.Physics.Config.GetMask("Walls");
        return _game.Scene.Physics.Raycast(new Vector3(3.5f, 9.5f, 0), Vector3.UnitY, out var hit, 2.5f, walls)
               && hit.Collider.GameObject == Knob.EntityToInteract.GameObject && gate.Y > 0;
    }

    [Fact]
    public void The_knob_is_built_under_its_ledge_and_linked_to_the_gate_wall()
    {
        var knob = Assert.IsType<KnobEntity>(Knob.LootEntity);
        Assert.Equal(EntityType.Loot, knob.Type);
        Assert.Equal(new Vector3(-4, 7, 0), knob.Transform.Position);
        Assert.Equal(EntityType.Wall, Knob.EntityToInteract!.Type);
        Assert.Equal(new Vector3(3.5f, 10.9f, 0), Knob.EntityToInteract.Transform.Position);
        Assert.Equal((new Vector3(0, 0.25f, 0), new Vector3(8, 0, 0)), (Knob.Direction, Knob.OpenWallDirection));
        Assert.True(GateBlocksTheWayUp());
    }

    [Fact]
    public void The_first_touch_by_the_slime_pushes_the_button_and_slides_the_gate_once()
    {
        var knob = (KnobEntity)Knob.LootEntity;
        // Both starting positions are kept because Direction and OpenWallDirection are offsets,
        // not targets: the gate goes from x 3.5 by 8 to x 11.5, and the button rises 0.25 from
        // where it was.
        var button = knob.Button.Transform.Position;
        var gate = Knob.EntityToInteract!.Transform.Position;

        Knob.Collided.OnNext(Slime);
        // At 0.45 seconds the button has completed its travel while the gate has only left its
        // start; the gate is checked for its end position at 1.05 seconds.
        _game.AdvanceSeconds(0.45f);
        Assert.Equal(button + Knob.Direction, knob.Button.Transform.Position);
        Assert.NotEqual(gate, Knob.EntityToInteract.Transform.Position);

        _game.AdvanceSeconds(0.6f);
        Assert.Equal(gate + Knob.OpenWallDirection, Knob.EntityToInteract.Transform.Position);
        // The check below asks the physics scene, so one more step runs after the slide before the
        // ray is cast.
        _game.Step();
        Assert.False(GateBlocksTheWayUp());

        // A second touch must change nothing. Were the offset applied again, the gate would end at
        // x 19.5 instead of 11.5.
        Knob.Collided.OnNext(Slime);
        _game.AdvanceSeconds(1.1f);
        Assert.Equal(button + Knob.Direction, knob.Button.Transform.Position);
        Assert.Equal(gate + Knob.OpenWallDirection, Knob.EntityToInteract.Transform.Position);
    }

    [Fact]
    public void Boxes_ragdolls_and_empty_touches_do_not_press_it()
    {
        var knob = (KnobEntity)Knob.LootEntity;
        var button = knob.Button.Transform.Position;
        var gate = Knob.EntityToInteract!.Transform.Position;
        var box = _game.Scene.CreateObject("Box").AddComponent<Entity>().Author(EntityType.Loot);
        var ragdoll = _game.Scene.CreateObject("Ragdoll").AddComponent<Entity>().Author(EntityType.Enemy);

        Knob.Collided.OnNext(box);
        Knob.Collided.OnNext(ragdoll);
        Knob.Collided.OnNext(null!);
        // The wait outlasts a full slide, so a press by any of the three touches would show in the
        // positions below.
        _game.AdvanceSeconds(1.1f);

        Assert.Equal(button, knob.Button.Transform.Position);
        Assert.Equal(gate, Knob.EntityToInteract.Transform.Position);

        // The slime's touch still works afterwards, which proves that the ignored touches did not
        // use up the single press.
        Knob.Collided.OnNext(Slime);
        _game.AdvanceSeconds(1.1f);
        Assert.Equal(gate + Knob.OpenWallDirection, Knob.EntityToInteract.Transform.Position);
    }
}

public sealed class KnobWithoutButtonTests : IDisposable
{
    private readonly BareScene _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_knob_whose_entity_is_no_knob_still_slides_its_linked_object()
    {
        var plain = _world.Create("Plate").AddComponent<Entity>().Author(EntityType.Loot);
        var door = _world.Create("Door").AddComponent<Entity>().Author(EntityType.Wall);
        door.Transform.Position = new Vector3(1, 2, 0);
        var slime = _world.Create("Slime").AddComponent<Entity>().Author(EntityType.Player);
        // The entity is a plain Entity, not a KnobEntity, so there is no button for the first
        // offset to move and the plate must stay at zero. The door goes from (1, 2, 0) by (0, -20,
        // 0) to (1, -18, 0).
        var model = new LootKnobModel(plain, false, new Vector3(0, -1, 0), door, new Vector3(0, -20, 0));
        var controller = new LootKnobController();
        // The controller gets its model through Filter, so that call has to come before
        // Initialize.
        Assert.True(controller.Filter(model));
        controller.Initialize();

        model.Collided.OnNext(slime);
        _world.AdvanceSeconds(1.05f);

        Assert.True(controller.IsPressed);
        Assert.Equal(new Vector3(1, -18, 0), door.Transform.Position);
        Assert.Equal(Vector3.Zero, plain.Transform.Position);
    }

    [Fact]
    public void A_knob_sliding_a_temporary_wall_takes_its_waiting_pieces_along()
    {
        // A temporary wall as the maps build it: the intact wall and its inactive pieces side by side in a group.
        var group = _world.Create("Wall Temp gate");
        group.Transform.Position = new Vector3(3, 4, 0);
        var main = _world.Create("Main", group.Transform);
        var pieces = _world.Create("Pieces", group.Transform);
        pieces.SetActive(false);
        var wall = main.AddComponent<DestroyableEntity>();
        wall.Author(EntityType.Wall);
        wall.Main = main;
        wall.PiecesParent = pieces;
        var slime = _world.Create("Slime").AddComponent<Entity>().Author(EntityType.Player);
        var plate = _world.Create("Plate").AddComponent<Entity>().Author(EntityType.Loot);
        var model = new LootKnobModel(plate, false, Vector3.Zero, wall, new Vector3(0, -20, 0));
        var controller = new LootKnobController();
        Assert.True(controller.Filter(model));
        controller.Initialize();

        model.Collided.OnNext(slime);
        _world.AdvanceSeconds(1.05f);

        // Main and Pieces both start at their group's (3, 4, 0), and -20 on y gives -16. Pieces is
        // a sibling of Main, so moving Main's transform alone would leave it behind at y 4.
        Assert.Equal(new Vector3(3, -16, 0), main.Transform.Position);
        Assert.Equal(main.Transform.Position, pieces.Transform.Position);
    }
}
