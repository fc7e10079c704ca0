/*
 * Checks how the aiming joystick's click controller, its turning part and its cancel area respond
 * to fingers played on the real scene. Most tests call `Start` for a stepped game, a driver and
 * the controller, subscribe to what is published, and then make gestures through the driver, which
 * runs the frames. The controller keeps a count of held fingers and one click object that it
 * changes in place, so several tests check the count, the object and the publications separately.
 * Subscriptions skip the first value because subscribing delivers the current one.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Input.Controllers;
using Gloop.Game.Input.Installers;
using Gloop.Game.Input.Models;
using R3;

namespace Gloop.Game.Tests.Input;

public class JoystickControllerTests
{
    /// <summary>
    /// Runs a frame before the driver and controller are fetched. The caller owns the returned game
    /// and has to dispose it, which the tests do with `using var _ = game`.
    /// </summary>
    private static (GameTestHost Game, JoystickDriver Driver, JoystickClickController Clicks) Start()
    {
        var game = new GameTestHost();
        game.Step();
        return (game, new JoystickDriver(game), game.Resolve<JoystickClickController>(InputInstaller.MovementId));
    }

    [Fact]
    public void Click_controller_exists_only_under_the_movement_id_and_reads_the_configured_joystick()
    {
        var (game, _, clicks) = Start();
        using var _ = game;
        // Asking by type alone must find nothing; the controller can only be resolved together
        // with the movement id.
        Assert.False(game.Container.HasBinding(typeof(JoystickClickController)));
        Assert.Same(game.Resolve<InputAdapter>().Config.MovementJoystick, clicks.Joystick);
    }

    [Fact]
    public void Every_physics_step_publishes_the_stick_even_at_rest()
    {
        var (game, driver, clicks) = Start();
        using var _ = game;
        var directions = new List<Vector3>();
        var axes = new List<Vector2>();
        using var d = clicks.Direction.Skip(1).Subscribe(directions.Add);
        using var a = clicks.Axes.Skip(1).Subscribe(axes.Add);
        var steps = 0;
        for (var i = 0; i < 10; i++)
        {
            game.Step();
            // A frame may run no physics step or several, so the expected count is summed from the
            // host instead of taken as ten.
            steps += game.Host.FixedStepsLastFrame;
        }

        // Without a single step, the comparison below would match two empty lists and prove
        // nothing.
        Assert.True(steps > 0);
        Assert.Equal(Enumerable.Repeat(Vector3.Zero, steps), directions);
        Assert.Equal(steps, axes.Count);

        driver.Press();
        driver.Drag(new Vector2(0.6f, 0.8f));
        // Only the last entry is checked, since steps before the drag add zeros. `Drag` returns
        // after a physics step has run, so that entry holds the new offset.
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), directions[^1]);
        Assert.Equal(new Vector2(0.6f, 0.8f), axes[^1]);
        Assert.Equal(0.6f, clicks.Horizontal.CurrentValue, 5);
        Assert.Equal(0.8f, clicks.Vertical.CurrentValue, 5);
    }

    /// <summary>
    /// Each moved row equals atan2(y, x) − 135 in degrees: right gives 0 − 135 = −135, left 180 −
    /// 135 = 45, down −90 − 135 = −225. The resting stick shares −45 with up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -45f)]
    [InlineData(1f, 0f, -135f)]
    [InlineData(-1f, 0f, 45f)]
    [InlineData(0f, -1f, -225f)]
    [InlineData(0f, 1f, -45f)]
    public void Moving_part_turns_with_the_stick(float x, float y, float expectedZ)
    {
        var (game, driver, _) = Start();
        using var _ = game;
        var part = game.Scene.Find("Input")!.GetComponentInChildren<JoystickMovingPart>()!;
        if (x != 0f || y != 0f)
        {
            driver.Press();
            driver.Drag(new Vector2(x, y));
        }

        game.Step();
        var z = part.MovingPart!.EulerAngles.Z;
        Assert.Equal(0f, DeltaAngle(z, expectedZ), 2);
    }

    [Fact]
    public void Each_finger_down_publishes_and_only_the_last_lift_publishes_the_shared_click()
    {
        var (game, driver, clicks) = Start();
        using var _ = game;
        var published = new List<ClickKey>();
        Click? shared = null;
        // The key is copied at the moment of publishing because the click object changes later; a
        // list of the clicks themselves would show their latest key.
        using var s = clicks.Click.Skip(1).Subscribe(c => { shared = c; published.Add(c!.Key); });

        driver.Press(0);
        driver.Press(1);
        Assert.Equal(new[] { ClickKey.PointerDown, ClickKey.PointerDown }, published);
        driver.Release(1);
        Assert.Equal(2, published.Count);
        // The first lift already writes its key into the shared click and lowers the count to 1,
        // yet notifies nobody while a finger remains.
        Assert.Equal(ClickKey.PointerUp, shared!.Key);
        Assert.Equal(1, clicks.TapCount);
        driver.Release(0);
        Assert.Equal(new[] { ClickKey.PointerDown, ClickKey.PointerDown, ClickKey.PointerUp }, published);
        Assert.Equal(0, clicks.TapCount);
    }

    [Fact]
    public void Switched_off_controller_ignores_the_widget_and_a_lift_it_never_counted_still_ends_at_zero()
    {
        var (game, driver, clicks) = Start();
        using var _ = game;
        var published = new List<ClickKey>();
        using var s = clicks.Click.Skip(1).Subscribe(c => published.Add(c!.Key));

        clicks.Toggle(false);
        driver.Press();
        Assert.Empty(published);
        clicks.Toggle(true);
        // The press was ignored, so the count is 0 here; the lift still publishes and must leave
        // 0, not −1.
        driver.Release();
        Assert.Equal(new[] { ClickKey.PointerUp }, published);
        Assert.Equal(0, clicks.TapCount);

        // A lift while off is not counted: the count keeps the press.
        driver.Press();
        clicks.Toggle(false);
        driver.Release();
        Assert.Equal(1, clicks.TapCount);
        Assert.Equal(new[] { ClickKey.PointerUp, ClickKey.PointerDown }, published);
    }

    [Fact]
    public void A_lift_missed_while_switched_off_does_not_swallow_the_next_gestures_lift()
    {
        // A pipe switches the controller off while the finger is held; the lift inside the pipe is
        // ignored. The next gesture after it must still fire on its lift, and every one after that.
        var (game, driver, clicks) = Start();
        using var _ = game;
        var published = new List<ClickKey>();
        using var s = clicks.Click.Skip(1).Subscribe(c => published.Add(c!.Key));

        driver.Press();
        clicks.Toggle(false);
        driver.Release();
        clicks.Toggle(true);
        // The missed lift leaves the count at 1. If the next press made it 2, its lift would only
        // bring it to 1 and publish nothing. The second round shows that the count stays right
        // afterwards.
        for (var gesture = 0; gesture < 2; gesture++)
        {
            driver.Press();
            driver.Release();
        }

        Assert.Equal(new[] { ClickKey.PointerDown, ClickKey.PointerDown, ClickKey.PointerUp, ClickKey.PointerDown, ClickKey.PointerUp }, published);
        Assert.Equal(0, clicks.TapCount);

        // With two fingers held the count still reaches two, so the first lift publishes nothing.
        driver.Press(0);
        driver.Press(1);
        driver.Release(1);
        Assert.Equal(ClickKey.PointerDown, published[^1]);
        driver.Release(0);
        Assert.Equal(ClickKey.PointerUp, published[^1]);
    }

    [Fact]
    public void Interrupt_marks_the_shared_click_without_publishing()
    {
        var (game, driver, clicks) = Start();
        using var _ = game;
        driver.Press();
        var shared = clicks.Click.CurrentValue!;
        var count = 0;
        using var s = clicks.Click.Skip(1).Subscribe(_ => count++);
        // The flag is set on the click that subscribers already hold, with its key unchanged and
        // no notification, so they must read it from that object.
        clicks.Interrupt(true);
        Assert.True(shared.Interrupted);
        Assert.Equal(ClickKey.PointerDown, shared.Key);
        Assert.Equal(0, count);
    }

    [Fact]
    public void Cancel_area_reports_the_finger_over_it_while_its_trigger_is_set()
    {
        var (game, driver, _) = Start();
        using var _ = game;
        var area = game.Scene.Find("CancelArea")!;
        area.SetActive(true);
        var image = area.AddComponent<Image>();
        var trigger = area.AddComponent<EventTrigger>();
        // The order matters to the checks below: entry 0 is the enter event and entry 1 the exit
        // event.
        trigger.Add(EventTriggerType.PointerEnter);
        trigger.Add(EventTriggerType.PointerExit);
        var cancel = area.GetComponent<JoystickCancelArea>()!;
        var seen = new List<bool>();
        using var s = cancel.Interrupt.Skip(1).Subscribe(seen.Add);
        // The same spot in two forms: `over` for the hit test, `overOnCanvas` for the points
        // queued through the driver.
        var over = new Vector2(area.Transform.Position.X, area.Transform.Position.Y);
        var overOnCanvas = driver.Pointer.PointOf(area.Transform);

        cancel.SetTrigger(trigger);
        // No frame has run since the area was switched on and given its image, so layout is run by
        // hand before the hit test.
        game.Host.UI.Layout();
        Assert.Same(area, game.Host.UI.HitTest(over));
        driver.Press();
        driver.Queue(0, PointerPhase.Move, overOnCanvas);
        game.Step();
        // A second move inside the area must not report again; only entering and leaving do.
        driver.Queue(0, PointerPhase.Move, overOnCanvas + new Vector2(1, 1));
        game.Step();
        driver.Queue(0, PointerPhase.Move, driver.Centre);
        game.Step();
        Assert.Equal(new[] { true, false }, seen);

        cancel.RemoveTrigger();
        driver.Queue(0, PointerPhase.Move, overOnCanvas);
        game.Step();
        Assert.Equal(new[] { true, false }, seen);
        Assert.Equal(0, trigger.Triggers[0].Callback.ListenerCount);

        // A trigger with an enter entry but no exit entry is refused with an exception.
        var oneEntry = area.AddComponent<EventTrigger>();
        oneEntry.Add(EventTriggerType.PointerEnter);
        Assert.Throws<ArgumentException>(() => cancel.SetTrigger(oneEntry));
        Assert.NotNull(image);

        // Destroyed while listening, the area leaves the trigger (which may outlive it) clean.
        cancel.SetTrigger(trigger);
        game.Scene.Destroy(cancel);
        game.Step();
        Assert.Equal(0, trigger.Triggers[0].Callback.ListenerCount);
        Assert.Equal(0, trigger.Triggers[1].Callback.ListenerCount);
    }

    private static float DeltaAngle(float a, float b)
    {
        // The remainder keeps its sign and stays within ±360, so one correction brings it into
        // −180 to 180: 359 against 1 gives 358, then −2. Thus 315 and −45 count as the same angle.
        var d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
