using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Game.Input.Controllers;
using Gloop.Game.Input.Installers;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Controllers;
using Gloop.Game.Loot.Models;
using Gloop.Game.Tests.EndToEnd;

namespace Gloop.Game.Tests.LootBehaviours;

/// <summary>
/// A pipe in the real game: its entrance stands on the floor 4 units right of the slime, it rises
/// 5 units and runs 8 units left, so it flings the slime out to the left; the way back flings it
/// down onto the floor. A box lies 3 units left of the slime.
/// </summary>
public sealed class PipeTests : IDisposable
{
    private const float Force = 120f;
    private const float Duration = 1f;

    private static readonly Vector3 Entrance = new(4, 1, 0);
    private static readonly Vector3 Exit = new(-4, 6, 0);

    private static readonly string Arena = $$"""
        {
          "name": "Pipe arena",
          "spawn": [0, 1],
          "finish": { "position": [0, 17] },
          "camera": { "min": [-12, -3], "max": [12, 20] },
          "walls": [
            { "type": "Freeze", "position": [0, -0.5], "size": [22, 1] },
            { "type": "Slick", "position": [-11, 9], "size": [1, 18] },
            { "type": "Slick", "position": [11, 9], "size": [1, 18] }
          ],
          "loot": [
            { "kind": "Pipe", "position": [0, 0], "path": [[4, 1], [4, 6], [-4, 6]], "duration": {{Duration}}, "force": {{Force}} },
            { "kind": "Box", "position": [-3, 0.4] }
          ]
        }
        """;

    private readonly ArenaContent _content = new(("00-pipe-arena.json", Arena));
    private readonly PlayFixture _play;
    private readonly List<Vector3> _impulses = new();

    public PipeTests()
    {
        _play = new PlayFixture(contentRoot: _content.Root);
        _play.Settle();
        _play.Model.AddForceAction += _impulses.Add;
    }

    public void Dispose()
    {
        _play.Dispose();
        _content.Dispose();
    }

    private PipeModel Pipe => Loot.LootModels.OfType<PipeModel>().First(p => p.LootEntity.GameObject.ActiveInHierarchy);

    private LootAdapter Loot => _play.Game.Resolve<LootAdapter>();

    private PipePathController Path => Pipe.LootEntity.GetComponent<PipePathController>()!;

    private bool InPipe => _play.Physics.FreezeDisabled;

    private IEnumerable<SpringJoint> Springs => _play.Slime.Bones.Select(b => b.GetComponent<SpringJoint>()).OfType<SpringJoint>();

    private static bool Near(Vector3 a, Vector3 b, float within) => Vector3.Distance(a, b) <= within;

    /// <summary>Drops the slime onto the current entrance and waits for the pipe to take it.</summary>
    private void EnterAt(Vector3 entrance)
    {
        _play.PlaceAt(entrance + new Vector3(0, 0.2f, 0));
        Assert.True(_play.RunUntil(() => InPipe, 0.5f), "the pipe did not take the slime in");
    }

    [Fact]
    public void A_passage_carries_the_slime_with_its_physics_off_and_flings_it_out_along_the_exit_and_the_way_back_turns_round()
    {
        var joystick = _play.Game.Resolve<JoystickClickController>(InputInstaller.MovementId);
        EnterAt(Entrance);

        // Inside: no aiming, no contacts, stiff springs, on the way along the path.
        Assert.False(joystick.IsActive);
        Assert.All(_play.Physics.Rigidbodies, b => Assert.False(b.GetComponent<Collider>()!.Enabled));
        Assert.All(Springs, s => Assert.Equal(1000f, s.Spring));
        Assert.False(Path.WallCollider.Enabled);
        _play.Game.AdvanceSeconds(Duration * 0.5f);
        Assert.True(_play.Root.Y > Entrance.Y + 2f, $"the slime is not on its way up the pipe: {_play.Root}");
        Assert.InRange(_play.Root.X, -4.1f, 4.1f);

        Assert.True(_play.RunUntil(() => _impulses.Count > 0, Duration), "the slime never came out");
        var impulse = Assert.Single(_impulses);
        Assert.True(Near(impulse, new Vector3(-Force, 0, 0), 1e-3f), $"exit impulse {impulse}");
        Assert.False(InPipe);
        Assert.True(joystick.IsActive);
        Assert.All(Springs, s => Assert.Equal(100f, s.Spring));
        Assert.All(_play.Physics.Rigidbodies, b => Assert.True(b.GetComponent<Collider>()!.Enabled));
        Assert.Null(_play.Model.HookedWall.Value);
        Assert.Null(_play.Slime.Transform.Parent);
        // Flung left out of the opening (mass 10: 12 units a second).
        _play.Game.AdvanceSeconds(0.25f);
        Assert.True(_play.Root.X < Exit.X - 1.5f, $"the slime was not flung left: {_play.Root}");

        // Until the pipe turns round, its entrance and its cap stay where they were.
        Assert.True(Near(Path.EnterTrigger.Transform.Position, Entrance, 1e-3f));
        Assert.True(_play.RunUntil(() => Path.WallCollider.Enabled, PipePathController.TurnRoundDelay));
        Assert.True(Near(Path.EnterTrigger.Transform.Position, Exit, 1e-3f), "the entrance did not move to the other end");
        Assert.True(Near(Path.WallCollider.Transform.Position, Entrance, 1e-3f), "the cap did not move to the other end");
        Assert.True(Near(Path.PathTransforms[0].Position, Exit, 1e-3f), "the path was not reversed");

        // The way back ends at the floor's opening, flinging the slime down.
        _play.Settle();
        EnterAt(Exit);
        Assert.True(_play.RunUntil(() => _impulses.Count > 1, Duration + 0.1f), "the slime never came back out");
        Assert.True(Near(_impulses[1], new Vector3(0, -Force, 0), 1e-3f), $"return impulse {_impulses[1]}");
        Assert.True(Near(_play.Root, Entrance, 0.3f), $"the slime did not come out at the floor's opening: {_play.Root}");
        _play.Game.AdvanceSeconds(PipePathController.TurnRoundDelay + 0.1f);
        Assert.True(Near(Path.EnterTrigger.Transform.Position, Entrance, 1e-3f));
        Assert.True(Near(Path.WallCollider.Transform.Position, Exit, 1e-3f));
    }

    [Fact]
    public void A_touch_before_the_pipe_turns_round_goes_the_old_way_and_both_turns_still_happen()
    {
        EnterAt(Entrance);
        var controller = Path;
        Assert.True(_play.RunUntil(() => _impulses.Count > 0, Duration + 0.1f));
        // Back onto the old entrance within the two seconds.
        EnterAt(Entrance);
        Assert.True(_play.RunUntil(() => _impulses.Count > 1, Duration + 0.1f));
        Assert.True(Near(_impulses[1], new Vector3(-Force, 0, 0), 1e-3f), $"the second passage did not go the old way: {_impulses[1]}");

        // The first passage's turn comes two seconds after its release, the second's two seconds after its own.
        Assert.True(_play.RunUntil(() => Near(controller.EnterTrigger.Transform.Position, Exit, 1e-3f), PipePathController.TurnRoundDelay));
        Assert.True(_play.RunUntil(() => Near(controller.EnterTrigger.Transform.Position, Entrance, 1e-3f), PipePathController.TurnRoundDelay));
        Assert.True(Near(controller.WallCollider.Transform.Position, Exit, 1e-3f));
        Assert.True(Near(controller.PathTransforms[0].Position, Entrance, 1e-3f));
    }

    [Fact]
    public void A_thrown_box_touching_the_entrance_carries_the_slime_from_wherever_it_is()
    {
        _play.Fire(new Vector2(-1, 0));
        Assert.True(_play.RunUntil(() => Loot.CollidedLootModel is not null, 3f), "the box never reached the slime");
        _play.Game.AdvanceSeconds(2f);
        var from = _play.Root;
        Assert.True(Vector3.Distance(from, Entrance) > 2f);

        _play.Fire(new Vector2(1, 0));

        Assert.True(_play.RunUntil(() => InPipe, 1f), "the box did not set the pipe off");
        Assert.True(_play.RunUntil(() => _impulses.Count > 0, Duration + 0.1f), "the slime never came out");
        Assert.True(Near(_impulses[0], new Vector3(-Force, 0, 0), 1e-3f));
    }
}
