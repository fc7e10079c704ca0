/*
 * Tests how freeze, temporary and damaging walls react when a bone touches them. A touch is
 * simulated by setting a wall model's CollidedBone, and the wall behaviour answers through the
 * player model (FreezeBone, LeaveWall, Kill) or the lose window. The constructors subscribe to
 * those values and record the simulated time of each event, which the tests compare with the
 * moment of the touch. Delays run on the host's clock, so they pass only while frames are stepped.
 * A map has to be opened before its walls respond.
 */
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Models;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Tests.WallBehaviours;

/// <summary>The wall behaviours in the real game: a map of the shipped content is opened and its walls are touched by bones.</summary>
public sealed class WallBehaviourTests : IDisposable
{
    private static readonly int CrumblingStepMap = ShippedMaps.IndexOf("crumbling-step");
    private static readonly int HotFloorMap = ShippedMaps.IndexOf("hot-floor");

    private readonly GameTestHost _game = new();
    private readonly List<(double Time, GameObject? Bone)> _frozen = new();
    private readonly List<(double Time, GameObject? Wall)> _left = new();

    public WallBehaviourTests()
    {
        _game.Step();
        // The slime is taken out of play, so that only the bones the tests hand over touch the walls.
        _game.Resolve<PlayerAdapter>().PlayerEntity.GameObject.SetActive(false);
        // The property sends its current value on subscribing, so the first one is skipped and
        // only real changes are logged; the next line does the same.
        Model.FreezeBone.Skip(1).Subscribe(b => _frozen.Add((_game.Host.Clock.Time, b)));
        Model.LeaveWall.Skip(1).Subscribe(w => _left.Add((_game.Host.Clock.Time, w)));
    }

    public void Dispose() => _game.Dispose();

    private PlayerModel Model => _game.Resolve<PlayerAdapter>().PlayerModel;

    private WallsAdapter Walls => _game.Resolve<WallsAdapter>();

    private GameObject[] Bones => _game.Resolve<PlayerAdapter>().PlayerEntity.Bones;

    private MapModel Open(int mapIndex)
    {
        Walls.SetCurrentMap(mapIndex);
        // Freezes logged before or during the switch are dropped, so a test counts only those from
        // after the map opened; the list of left walls is kept.
        _frozen.Clear();
        return Walls.CurrentMapModel.Value!;
    }

    private static WallModel First(MapModel map, WallType type) => map.WallModels.First(w => w.Type == type);

    private double Now => _game.Host.Clock.Time;

    [Fact]
    public void A_freeze_wall_hands_every_new_touching_bone_to_the_slime_even_one_it_already_holds()
    {
        var map = Open(CrumblingStepMap);
        // These walls are picked by their place in the map's list, so the type check below guards
        // against a reordered map.
        var floor = map.WallModels[0];
        var ledge = map.WallModels[4];
        Assert.Equal((WallType.Freeze, WallType.Freeze), (floor.Type, ledge.Type));

        floor.CollidedBone.Value = Bones[0];
        floor.CollidedBone.Value = Bones[0];
        ledge.CollidedBone.Value = Bones[0];
        floor.CollidedBone.Value = Bones[1];

        // Four sets give three entries: repeating bone 0 on the floor changes nothing there, but
        // the ledge had not held it yet and reports it again.
        Assert.Equal(new[] { Bones[0], Bones[0], Bones[1] }, _frozen.Select(f => f.Bone));
    }

    [Fact]
    public void A_temporary_wall_holds_the_bone_shakes_for_two_seconds_then_lets_go_and_bursts()
    {
        var map = Open(CrumblingStepMap);
        var wall = First(map, WallType.Temp);
        var entity = (DestroyableEntity)wall.Entity;
        var rest = entity.Transform.LocalPosition;
        var touched = Now;

        wall.CollidedBone.Value = Bones[2];
        Assert.Equal(new[] { Bones[2] }, _frozen.Select(f => f.Bone));

        var furthest = 0f;
        // Stops short of the two seconds, so every frame in the loop must still find the wall
        // standing.
        while (Now - touched < 1.95)
        {
            _game.Step();
            var offset = entity.Transform.LocalPosition - rest;
            // The shake moves only Y and Z, by at most 0.1 each; the small extras allow for
            // rounding.
            Assert.True(MathF.Abs(offset.X) < 1e-5f && MathF.Abs(offset.Y) <= 0.1f + 1e-4f && MathF.Abs(offset.Z) <= 0.1f + 1e-4f, $"shake {offset}");
            furthest = MathF.Max(furthest, offset.Length());
        }

        Assert.True(furthest > 0.02f, "the wall shook");
        Assert.Empty(_left);
        Assert.True(entity.Main.ActiveSelf);
        Assert.False(entity.PiecesParent.ActiveSelf);

        // Carries the time from at least 1.95 to at least 2.05 seconds, past the moment when the
        // wall gives way.
        _game.AdvanceSeconds(0.1f);
        var (leftAt, leftWall) = Assert.Single(_left);
        Assert.Same(entity.GameObject, leftWall);
        // Compared to one decimal, which leaves room for the event landing on a frame boundary.
        Assert.Equal(2.0, leftAt - touched, 1);
        Assert.False(entity.Main.ActiveSelf);
        Assert.True(entity.PiecesParent.ActiveSelf);
        Assert.All(entity.Pieces, p => Assert.True(p.Velocity.Length() > 0f));

        _game.AdvanceSeconds(1);
        Assert.True(entity.Pieces.Any(p => p.Transform.LocalPosition.Y < -0.5f), "the pieces fall");
        // The shake must end at the starting position and leave no leftover offset.
        Assert.Equal(rest, entity.Transform.LocalPosition);
    }

    [Fact]
    public void A_temporary_wall_gives_way_even_when_its_map_closes_meanwhile_and_then_ignores_touches()
    {
        var map = Open(CrumblingStepMap);
        var wall = First(map, WallType.Temp);
        var entity = (DestroyableEntity)wall.Entity;

        wall.CollidedBone.Value = Bones[2];
        _game.AdvanceSeconds(0.5f);
        // Opening another map also clears the freeze log, so the empty check at the end covers
        // only what follows the switch.
        Open(HotFloorMap);
        // Together with the first 0.5 this makes 2.1 seconds since the touch, so the countdown
        // must have run on after its map closed.
        _game.AdvanceSeconds(1.6f);

        Assert.Same(entity.GameObject, Assert.Single(_left).Wall);
        Assert.False(entity.Main.ActiveSelf);
        Assert.True(entity.PiecesParent.ActiveSelf);

        wall.CollidedBone.Value = Bones[3];
        // Longer than a full two-second hold, so a countdown wrongly started by the late touch
        // would show up as a second entry.
        _game.AdvanceSeconds(2.5f);
        Assert.Empty(_frozen);
        Assert.Single(_left);
    }

    [Fact]
    public void A_temporary_wall_ignores_the_bone_it_already_holds()
    {
        var wall = First(Open(CrumblingStepMap), WallType.Temp);

        wall.CollidedBone.Value = Bones[2];
        // The repeated bone must neither freeze again nor start a second countdown, hence one
        // entry in each list.
        wall.CollidedBone.Value = Bones[2];
        _game.AdvanceSeconds(2.1f);

        Assert.Single(_frozen);
        Assert.Single(_left);
    }
}

/// <summary>The damaging walls of the shipped map "Hot floor".</summary>
public sealed class DamagingWallTests : IDisposable
{
    private static readonly int HotFloorMap = ShippedMaps.IndexOf("hot-floor");
    private static readonly int TwoLedgesMap = ShippedMaps.IndexOf("caged-portal");

    private readonly GameTestHost _game = new();
    private readonly List<double> _kills = new();
    private readonly Gloop.Game.UI.Windows.LooseWindow _loseWindow;
    private readonly WallModel _pit;

    public DamagingWallTests()
    {
        _game.Step();
        var model = _game.Resolve<PlayerAdapter>().PlayerModel;
        // Skips the value sent on subscribing and logs only changes to true, with their time.
        model.Kill.Skip(1).Where(k => k).Subscribe(_ => _kills.Add(_game.Host.Clock.Time));
        _loseWindow = _game.Resolve<Gloop.Game.UI.Windows.Managers.WindowsManager>()
            .GetWindow<Gloop.Game.UI.Windows.LooseWindow, Gloop.Game.UI.Windows.Arguments.LooseWindowArguments>()!;
        var walls = _game.Resolve<WallsAdapter>();
        walls.SetCurrentMap(HotFloorMap);
        _pit = walls.CurrentMapModel.Value!.WallModels.First(w => w.Type == WallType.Damaging);
    }

    public void Dispose() => _game.Dispose();

    private GameObject[] Bones => _game.Resolve<PlayerAdapter>().PlayerEntity.Bones;

    private double Now => _game.Host.Clock.Time;

    /// <summary>Runs frames until the lose window opens, or <paramref name="limit"/> seconds pass; the time it took.</summary>
    private double SecondsUntilLoseWindow(double limit = 3)
    {
        // Measured on the game clock; a result near the limit means that the window never opened.
        var start = Now;
        while (!_loseWindow.IsOpen && Now - start < limit) _game.Step();
        return Now - start;
    }

    [Fact]
    public void A_touch_kills_the_slime_at_once_and_opens_the_lose_window_one_second_later()
    {
        Assert.False(_loseWindow.IsOpen);

        _pit.CollidedBone.Value = Bones[0];
        // Checked without stepping a frame: the kill follows the touch immediately, and only the
        // window is delayed.
        Assert.Single(_kills);
        Assert.True(_game.Resolve<PlayerAdapter>().PlayerModel.Kill.Value);

        Assert.Equal(1.0, SecondsUntilLoseWindow(), 1);
        Assert.True(_loseWindow.IsOpen);
    }

    [Fact]
    public void The_same_bone_again_does_nothing_and_another_bone_opens_the_window_again()
    {
        _pit.CollidedBone.Value = Bones[0];
        // Runs past the one-second delay so that the window has opened, then closing it gives the
        // next touch a clean start.
        _game.AdvanceSeconds(1.1f);
        _loseWindow.Close();

        _pit.CollidedBone.Value = Bones[0];
        // The full limit coming back shows that the window stayed shut, because a bone already
        // held is no new touch.
        Assert.Equal(3, SecondsUntilLoseWindow(limit: 3), 1);
        Assert.False(_loseWindow.IsOpen);

        _pit.CollidedBone.Value = Bones[1];
        Assert.Equal(1.0, SecondsUntilLoseWindow(), 1);
        // Kill was already true: the plain set notifies nobody a second time.
        Assert.Single(_kills);
    }

    [Fact]
    public void Closing_the_map_while_the_second_runs_still_opens_the_window_and_later_touches_are_ignored()
    {
        _pit.CollidedBone.Value = Bones[0];
        _game.AdvanceSeconds(0.3f);
        _game.Resolve<WallsAdapter>().SetCurrentMap(TwoLedgesMap);

        // 0.3 of the second had passed before the map changed, so 0.7 remains if the delay carries
        // on.
        Assert.Equal(0.7, SecondsUntilLoseWindow(), 1);
        _loseWindow.Close();

        _pit.CollidedBone.Value = Bones[1];
        // A new bone would normally open the window after one second; on a closed map the wait
        // runs out at 3.
        Assert.Equal(3, SecondsUntilLoseWindow(limit: 3), 1);
    }
}
