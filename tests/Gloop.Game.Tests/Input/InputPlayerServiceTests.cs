using System.Numerics;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Models;
using R3;

namespace Gloop.Game.Tests.Input;

/// <summary>The aiming gesture end to end: pointer events on the real joystick into the player model.</summary>
public class InputPlayerServiceTests
{
    private sealed class Gesture : IDisposable
    {
        private readonly CompositeDisposable _subscriptions = new();

        public Gesture()
        {
            Game = new GameTestHost();
            Game.Step();
            Driver = new JoystickDriver(Game);
            Model = Game.Resolve<PlayerAdapter>().PlayerModel;
            Model.IsAiming.Skip(1).Subscribe(v => Log.Add($"aiming {v}")).AddTo(_subscriptions);
            Model.CurrentAim.Skip(1).Subscribe(v => Log.Add($"fire {Show(v)}")).AddTo(_subscriptions);
            Model.PointerDirection.Skip(1).Subscribe(v => Pointer.Add(v)).AddTo(_subscriptions);
        }

        public GameTestHost Game { get; }

        public JoystickDriver Driver { get; }

        public PlayerModel Model { get; }

        /// <summary>Aiming changes and shots, in order.</summary>
        public List<string> Log { get; } = new();

        /// <summary>Every value written into the pointer direction.</summary>
        public List<Vector3> Pointer { get; } = new();

        public static string Show(Vector3 v) => $"({v.X + 0f:0.##}, {v.Y + 0f:0.##})";

        public void Dispose()
        {
            _subscriptions.Dispose();
            Game.Dispose();
        }
    }

    [Fact]
    public void One_finger_aims_while_held_and_fires_the_last_direction_on_lift()
    {
        using var g = new Gesture();
        g.Driver.Press();
        Assert.Equal(new[] { "aiming True" }, g.Log);
        // The press forwards the stored direction at once (and again each physics step): nothing has been aimed yet.
        Assert.NotEmpty(g.Pointer);
        Assert.All(g.Pointer, v => Assert.Equal(Vector3.Zero, v));

        g.Driver.Drag(new Vector2(1, 0));
        Assert.Equal(new Vector3(1, 0, 0), g.Pointer[^1]);
        g.Driver.Drag(new Vector2(0, -0.5f));
        Assert.Equal(new Vector3(0, -0.5f, 0), g.Pointer[^1]);
        var whileHeld = g.Pointer.Count;
        g.Driver.StepPhysics();
        Assert.True(g.Pointer.Count > whileHeld, "the pointer direction is written every physics step while held");

        g.Driver.Release();
        Assert.Equal(new[] { "aiming True", "fire (0, -0.5)", "aiming False" }, g.Log);

        // After the lift the resting stick no longer reaches the pointer direction.
        var afterLift = g.Pointer.Count;
        g.Driver.StepPhysics();
        g.Driver.StepPhysics();
        Assert.Equal(afterLift, g.Pointer.Count);
    }

    [Fact]
    public void A_tap_without_a_drag_fires_zero_first_and_after_a_release()
    {
        using var g = new Gesture();
        g.Driver.Press();
        g.Driver.Release();

        g.Driver.Press();
        g.Driver.Drag(new Vector2(0, 1));
        g.Driver.Release();
        // The released stick's zeros are stored too, so the next tap fires zero again.
        g.Driver.StepPhysics();
        g.Driver.Press();
        g.Driver.Release();
        Assert.Equal(new[]
        {
            "aiming True", "fire (0, 0)", "aiming False",
            "aiming True", "fire (0, 1)", "aiming False",
            "aiming True", "fire (0, 0)", "aiming False",
        }, g.Log);
    }

    [Fact]
    public void Two_fingers_aim_until_the_first_lift_and_fire_on_the_second()
    {
        using var g = new Gesture();
        g.Driver.Press(0);
        g.Driver.Drag(new Vector2(1, 0), 0);
        var pointerWrites = g.Pointer.Count;
        g.Driver.Press(1);
        // The second press aims again (no change to aiming) and forwards the stored direction.
        Assert.Equal(new[] { "aiming True" }, g.Log);
        Assert.True(g.Pointer.Count > pointerWrites);
        Assert.Equal(new Vector3(1, 0, 0), g.Pointer[pointerWrites]);

        g.Driver.Drag(new Vector2(-1, 0), 1);
        g.Driver.Release(1);
        Assert.Equal(new[] { "aiming True" }, g.Log);
        var afterFirstLift = g.Pointer.Count;

        // The remaining finger takes the stick over, re-centred where it rests, and still steers the
        // stored direction; the pointer direction no longer follows.
        g.Driver.Drag(new Vector2(1, 1), 0);
        Assert.Equal(afterFirstLift, g.Pointer.Count);
        g.Driver.Release(0);
        Assert.Equal(new[] { "aiming True", "fire (0, 1)", "aiming False" }, g.Log);
    }

    [Fact]
    public void Inversion_toggled_while_holding_changes_the_sign_from_the_next_step()
    {
        using var g = new Gesture();
        var button = g.Game.Resolve<InputAdapter>().Config.DebugButton;
        button.GameObject.SetActive(true);

        g.Driver.Press();
        g.Driver.Drag(new Vector2(1, 0));
        Assert.Equal(new Vector3(1, 0, 0), g.Pointer[^1]);

        g.Driver.Click(button);
        g.Driver.StepPhysics();
        Assert.Equal(new Vector3(-1, 0, 0), g.Pointer[^1]);
        g.Driver.Drag(new Vector2(0, 1));
        Assert.Equal(new Vector3(0, -1, 0), g.Pointer[^1]);
        g.Driver.Release();
        Assert.Equal("fire (0, -1)", g.Log[^2]);

        g.Driver.Click(button);
        g.Driver.Press();
        g.Driver.Drag(new Vector2(0, 1));
        g.Driver.Release();
        Assert.Equal("fire (0, 1)", g.Log[^2]);
    }

    [Fact]
    public void Firing_twice_in_the_same_direction_notifies_twice()
    {
        using var g = new Gesture();
        for (var i = 0; i < 2; i++)
        {
            g.Driver.Press();
            g.Driver.Drag(new Vector2(0.6f, 0.8f));
            g.Driver.Release();
        }

        Assert.Equal(2, g.Log.Count(l => l == "fire (0.6, 0.8)"));
    }
}
