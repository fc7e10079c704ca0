/*
 * Drives the real game by setting gamepad and key state on its input and running frames, then
 * checks the player model, the hook, the pop-ups and the on-screen joystick. Tests build a
 * `PlayFixture`, usually let it settle, and act through `Pad` and `Press`, which set the state
 * first and step afterwards, since a frame has to run before the game can react. A pad state
 * covers the frames that follow until another is set, so letting go takes a call of its own. The
 * last test records such a run and plays it back in a second fixture.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Input.Recording;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Input.Controllers;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Tests.EndToEnd;
using Gloop.Game.UI.PopUps;
using Gloop.Game.Walls.Models;
using R3;

namespace Gloop.Game.Tests.Input;

/// <summary>Aiming and firing with a gamepad and the keyboard in the real game, fed through the input system as the desktop backend feeds it.</summary>
public sealed class GamepadKeyboardTests
{
    /// <summary>
    /// Runs one frame with the key down and one with it up, so the game sees both the press and the
    /// release; the key is up again on return.
    /// </summary>
    private static void Press(PlayFixture play, KeyCode key)
    {
        play.Game.Host.Input.SetKey(key, true);
        play.Game.Step();
        play.Game.Host.Input.SetKey(key, false);
        play.Game.Step();
    }

    /// <summary>
    /// Replaces the whole pad state once, then runs the frames with it. Buttons left out count as
    /// up, so a call without them is also how a button is released.
    /// </summary>
    private static void Pad(PlayFixture play, Vector2 stick, GamepadButtons buttons = GamepadButtons.None, int frames = 1)
    {
        play.Game.Host.Input.SetGamepad(new GamepadState(stick, buttons));
        play.Game.Step(frames);
    }

    /// <summary>
    /// Drops the length so that two aims compare by direction alone. A zero vector would come out
    /// as NaN, so it needs a real aim.
    /// </summary>
    private static Vector3 Unit(Vector3 v) => Vector3.Normalize(v);

    /// <summary>Where the hook was fired to, and which way the aim went, for a shot made by <paramref name="shoot"/> from the floor of the first map.</summary>
    private static (Vector3 Aim, Vector3 Target) Shot(Action<PlayFixture> shoot)
    {
        // Each shot gets its own game, placed and settled alike, so two shots differ only in the
        // input that made them.
        using var play = new PlayFixture(0);
        play.PlaceAt(new Vector3(0f, 0.6f, 0f));
        play.Settle();
        var fired = Vector3.Zero;
        // Subscribing hands over the current value first; skipping it leaves `fired` at zero
        // unless a shot is really made.
        using var _ = play.Model.CurrentAim.Skip(1).Subscribe(a => fired = a);
        shoot(play);
        Assert.True(play.Hook.Hook, "the hook flies");
        return (fired, play.Hook.TargetPosition);
    }

    [Fact]
    public void The_left_stick_and_the_south_button_aim_and_fire_as_a_drag_and_a_lift_on_the_joystick_do()
    {
        // The offset (0.6, 0.8) has length 1, a drag to the rim; the pad's (0.3, 0.4) below points
        // the same way with length 0.5.
        var touch = Shot(play => play.Fire(new Vector2(0.6f, 0.8f)));
        var pad = Shot(play =>
        {
            // A stick half way out aims like the joystick dragged to its rim that way.
            Pad(play, new Vector2(0.3f, 0.4f), frames: 3);
            // Let go, the aim holds; the button fires it.
            Pad(play, Vector2.Zero, frames: 3);
            Pad(play, Vector2.Zero, GamepadButtons.South);
            Pad(play, Vector2.Zero);
        });

        Assert.Equal(Unit(touch.Aim), Unit(pad.Aim));
        Assert.Equal(touch.Target, pad.Target);
    }

    [Fact]
    public void Inside_its_dead_zone_the_stick_aims_nothing_and_a_fire_button_without_an_aim_fires_nothing()
    {
        using var play = new PlayFixture(0);
        play.Settle();
        var joystick = play.Game.Resolve<InputAdapter>().Config.MovementJoystick;
        // This stick has length √(0.04 + 0.01) ≈ 0.22, which must be too little to take hold of
        // the joystick.
        Pad(play, new Vector2(0.2f, 0.1f), frames: 5);
        Assert.False(joystick.IsHeldByCode);
        Assert.False(play.Model.IsAiming.Value);
        Pad(play, new Vector2(0.2f, 0.1f), GamepadButtons.RightTrigger, frames: 3);
        Assert.False(play.Hook.Hook);
    }

    [Fact]
    public void Arrow_keys_start_an_aim_where_they_point_turn_it_at_the_configured_rate_and_space_fires()
    {
        using var play = new PlayFixture(0);
        play.Settle();
        var input = play.Game.Host.Input;
        var aimer = play.Game.Scene.FindAll<GamepadKeyboardAimController>().Single();

        input.SetKey(KeyCode.Right, true);
        play.Game.Step(2);
        // With no aim yet, the first arrow sets the direction outright instead of turning towards
        // it.
        Assert.Equal(new Vector2(1f, 0f), aimer.Aim);
        Assert.True(play.Model.IsAiming.Value);
        input.SetKey(KeyCode.Right, false);

        // Held up for half a second, at 120 degrees a second, the aim turns 60 degrees from the right.
        input.SetKey(KeyCode.W, true);
        play.Game.AdvanceSeconds(0.5f);
        input.SetKey(KeyCode.W, false);
        var degrees = MathF.Atan2(aimer.Aim.Y, aimer.Aim.X) * 180f / MathF.PI;
        // Turning goes on in whole frames, hence the tolerance: 2.5 degrees is about 0.02 seconds
        // of turning at 120 degrees a second.
        Assert.Equal(60f, degrees, 2.5f);

        // The joystick shows it: the ring shows and the handle sits on its rim that way.
        var joystick = play.Game.Resolve<InputAdapter>().Config.MovementJoystick;
        Assert.True(joystick.Background!.GameObject.ActiveSelf);
        Assert.Equal(joystick.Radius, joystick.Handle!.AnchoredPosition.Length(), 0.01f);
        Assert.Equal(Vector2.Normalize(joystick.Direction), aimer.Aim, new Vector2Comparer(1e-3f));

        Press(play, KeyCode.Space);
        Assert.True(play.Hook.Hook);
        Assert.False(play.Model.IsAiming.Value);
        // `CurrentAim` keeps the last shot's direction, so it can still be read after aiming has
        // ended.
        var aim = play.Model.CurrentAim.Value;
        Assert.Equal(60f, MathF.Atan2(aim.Y, aim.X) * 180f / MathF.PI, 3f);
    }

    [Fact]
    public void Start_pauses_and_resumes_and_nothing_aims_under_the_pause()
    {
        using var play = new PlayFixture(0);
        play.Settle();
        var pause = play.Game.Resolve<PauseController>();
        Pad(play, Vector2.Zero, GamepadButtons.Start);
        // Start is let go for a frame so that the second one below counts as a new press.
        Pad(play, Vector2.Zero);
        Assert.True(pause.IsPaused);
        Pad(play, new Vector2(1f, 0f), frames: 3);
        Assert.False(play.Model.IsAiming.Value);
        Pad(play, Vector2.Zero, GamepadButtons.Start);
        Pad(play, Vector2.Zero);
        Assert.False(pause.IsPaused);
    }

    [Theory]
    [InlineData(true, KeyCode.Enter, false)]
    [InlineData(true, KeyCode.None, true)]
    [InlineData(false, KeyCode.R, false)]
    [InlineData(false, KeyCode.None, true)]
    public void Enter_or_the_south_button_continues_after_a_win_and_R_or_the_north_button_retries_after_a_loss(bool won, KeyCode key, bool pad)
    {
        using var play = new PlayFixture(ShippedMaps.IndexOf("hot-floor"));
        play.Game.Step();
        // The end is forced by reporting a collision directly: the slime with the portal for a
        // win, one of its bones with a damaging wall for a loss.
        if (won) play.Game.Resolve<LootAdapter>().GetLootByType<LootPortalModel>()!.Collided.OnNext(play.Slime);
        else play.Wall(WallType.Damaging).CollidedBone.Value = play.Slime.Bones[0];
        // The win window shows its continue button after its loading time.
        play.Game.AdvanceSeconds(5f);
        Assert.True(won ? play.WinWindow.IsOpen : play.LoseWindow.IsOpen);
        // Both are taken before the key or button, because a win is told by the level going up by
        // one and a retry by a different scene object.
        var level = play.Levels.Level;
        var scene = play.Game.Scene;

        if (pad) Pad(play, Vector2.Zero, won ? GamepadButtons.South : GamepadButtons.North);
        else Press(play, key);
        play.Game.Step(5);

        if (won) Assert.Equal(level + 1, play.Game.Resolve<LevelsAdapter>().Level);
        else Assert.NotSame(scene, play.Game.Scene);
    }

    [Fact]
    public void Alt_enter_on_the_win_window_does_not_continue()
    {
        using var play = new PlayFixture(ShippedMaps.IndexOf("hot-floor"));
        play.Game.Step();
        play.Game.Resolve<LootAdapter>().GetLootByType<LootPortalModel>()!.Collided.OnNext(play.Slime);
        play.Game.AdvanceSeconds(5f);
        var input = play.Game.Host.Input;
        // Alt goes down before Enter and stays down through both frames of `Press`, so Enter is
        // never seen alone.
        input.SetKey(KeyCode.LeftAlt, true);
        Press(play, KeyCode.Enter);
        input.SetKey(KeyCode.LeftAlt, false);
        play.Game.Step(5);
        Assert.True(play.WinWindow.IsOpen);
    }

    [Fact]
    public void A_run_played_with_the_gamepad_and_keys_is_recorded_and_replays_to_the_same_place_exactly()
    {
        var path = Path.Combine(Path.GetTempPath(), $"gloop-pad-{Guid.NewGuid():N}.json");
        // Declared outside the block so that it outlives the recorded game, which is disposed
        // before the replay starts.
        Vector3 recordedEnd;
        {
            using var play = new PlayFixture(0);
            using var recorder = new InputRecorder(play.Game.Host);
            play.Settle();
            Pad(play, new Vector2(0.55f, 0.83f), frames: 4);
            Pad(play, new Vector2(0.55f, 0.83f), GamepadButtons.RightTrigger, frames: 60);
            play.Game.Host.Input.SetKey(KeyCode.Left, true);
            Pad(play, Vector2.Zero, frames: 20);
            play.Game.Host.Input.SetKey(KeyCode.Left, false);
            Press(play, KeyCode.Space);
            // The playback below also runs 90 frames past the last recorded one, so both end
            // positions are read after the same wait.
            play.Game.Step(90);
            recorder.ToRecording(GameTestHost.FrameTime, 1).Save(path);
            recordedEnd = play.Root;
            // At least three pad states are expected: the stick out, the trigger added to it, and
            // everything let go.
            Assert.True(recorder.Gamepad.Count >= 3);
        }

        try
        {
            var recording = InputRecording.Load(path);
            using var replay = new PlayFixture(0);
            // The fixture ran its first frame already, as the recorded one had.
            var playback = new ReplayPlayback(replay.Game, recording);
            playback.Play(recording.LastFrame + 90);

            Assert.True(playback.Replayer.Finished);
            // Compared without a tolerance: a replay has to end on exactly the same position.
            Assert.Equal(recordedEnd, replay.Root);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance can't be turned into matching hashes from the coordinates,
        /// so one constant keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
