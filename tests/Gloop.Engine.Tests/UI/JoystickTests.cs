/*
 * Drives an on-screen joystick with simulated pointers and checks its direction, its handle and
 * background, and its notifications. Build assembles the stick on a fresh UIFixture, and the tests
 * then send Down, Move and Up through that fixture. Each of those calls queues one event and ticks
 * the host, so the stick can be read straight after it. Pointer points are screen pixels with y
 * up, while sizes and anchored positions are canvas units; at the fixture's default 540×960 screen
 * one unit is half a pixel.
 */
using System.Numerics;
using Gloop.Engine.UI;

namespace Gloop.Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>A full-screen floating stick; radius 100 units = 50 pixels at the fixture's scale.</summary>
    private static (UIFixture Fixture, Joystick Stick) Build(float deadZone = 0f, bool floating = true)
    {
        var f = new UIFixture();
        var zone = RectTransform.Create(f.Scene, "Joystick", f.Root).Stretch();
        // Clear but still a raycast target, so a press anywhere on the screen reaches the stick on
        // this object.
        zone.GameObject.AddComponent<Image>().Color = Gloop.Engine.Rendering.Color.Clear;
        var background = RectTransform.Create(f.Scene, "Background", zone.Transform).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        background.GameObject.AddComponent<Image>().Sprite = Sprite.Ring;
        var handle = RectTransform.Create(f.Scene, "Handle", background.Transform).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
        handle.GameObject.AddComponent<Image>().Sprite = Sprite.Circle;
        // Filled in before it is attached, so the component has its background, handle and options
        // when AddComponent runs.
        var stick = new Joystick { Background = background, Handle = handle, Radius = 100, DeadZone = deadZone, Floating = floating };
        zone.GameObject.AddComponent(stick);
        return (f, stick);
    }

    [Fact]
    public void Floating_stick_appears_under_the_pointer_follows_the_drag_within_its_radius_and_hides_on_lift()
    {
        var (f, stick) = Build();
        using var _ = f;
        var background = stick.Background!;
        Assert.False(background.GameObject.ActiveSelf);

        f.Down(0, new Vector2(100, 200));
        Assert.True(background.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(100, 200, 0), background.Transform.Position);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // 25 pixels right of the press over a 50-pixel radius gives 0.5, and the handle moves the
        // same half of 100 units.
        f.Move(0, new Vector2(125, 200));
        Assert.Equal(0.5f, stick.Horizontal, 5);
        Assert.Equal(0f, stick.Vertical, 5);
        Assert.Equal(new Vector2(50, 0), stick.Handle!.AnchoredPosition);

        // Far beyond the radius: clamped to length 1, handle on the rim.
        f.Move(0, new Vector2(100 - 300, 200 - 400));
        // The offset is (-300, -400), 500 long, so dividing by its length leaves (-0.6, -0.8).
        Assert.Equal(new Vector2(-0.6f, -0.8f), stick.Direction);
        Assert.Equal(100f, stick.Handle.AnchoredPosition.Length(), 3);

        f.Up(0, new Vector2(-200, -200));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
        Assert.False(background.GameObject.ActiveSelf);
    }

    [Fact]
    public void Inside_the_dead_zone_the_stick_reads_zero()
    {
        var (f, stick) = Build(deadZone: 0.2f);
        using var _ = f;
        f.Down(0, new Vector2(200, 200));
        // 9 of 50 pixels is 0.18, under the 0.2 dead zone; 11 pixels is 0.22, which is reported as
        // it is, not rescaled from the edge of the zone.
        f.Move(0, new Vector2(209, 200));
        Assert.Equal(Vector2.Zero, stick.Direction);
        f.Move(0, new Vector2(211, 200));
        Assert.Equal(0.22f, stick.Horizontal, 4);
    }

    [Fact]
    public void Notifications_come_before_the_stick_changes()
    {
        var (f, stick) = Build();
        using var _ = f;
        var seen = new List<(string, Vector2)>();
        stick.PointerDown += () => seen.Add(("down", stick.Direction));
        stick.PointerUp += () => seen.Add(("up", stick.Direction));

        f.Down(0, new Vector2(200, 200));
        f.Move(0, new Vector2(200, 250));
        f.Up(0, new Vector2(200, 250));
        // The up handler still reads the full upward push of 50 pixels, because the direction is
        // cleared only after the notification.
        Assert.Equal(new[] { ("down", Vector2.Zero), ("up", new Vector2(0, 1)) }, seen);
    }

    [Fact]
    public void Second_pointer_drives_until_it_lifts_then_the_first_takes_over_re_centred()
    {
        var (f, stick) = Build();
        using var _ = f;
        var ups = 0;
        var downs = 0;
        stick.PointerDown += () => downs++;
        stick.PointerUp += () => ups++;

        f.Down(1, new Vector2(100, 100));
        f.Move(1, new Vector2(150, 100));
        f.Down(2, new Vector2(400, 400));
        // The second press re-centres the stick under itself and drops the (1, 0) the first
        // pointer had built up.
        Assert.Equal(new Vector3(400, 400, 0), stick.Background!.Transform.Position);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // The older finger no longer steers.
        f.Move(1, new Vector2(100, 150));
        Assert.Equal(Vector2.Zero, stick.Direction);
        f.Move(2, new Vector2(400, 350));
        Assert.Equal(new Vector2(0, -1), stick.Direction);

        f.Up(2, new Vector2(400, 350));
        Assert.Equal((2, 1), (downs, ups));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(stick.Background.GameObject.ActiveSelf);
        // The new centre is where pointer 1 is now, not where it was pressed, so its moves are
        // tracked even while it does not steer.
        Assert.Equal(new Vector3(100, 150, 0), stick.Background.Transform.Position);

        f.Move(1, new Vector2(75, 150));
        Assert.Equal(new Vector2(-0.5f, 0), stick.Direction);
        f.Up(1, new Vector2(75, 150));
        Assert.Equal((2, 2), (downs, ups));
        Assert.False(stick.Background.GameObject.ActiveSelf);
        Assert.Equal(0, stick.HeldPointers);
    }

    [Fact]
    public void Lifting_a_pointer_that_does_not_drive_keeps_the_value()
    {
        var (f, stick) = Build();
        using var _ = f;
        f.Down(1, new Vector2(100, 100));
        f.Down(2, new Vector2(300, 300));
        f.Move(2, new Vector2(350, 300));
        f.Up(1, new Vector2(100, 100));
        // 50 pixels right of pointer 2's own press is full deflection, and lifting pointer 1
        // neither resets it nor hides the stick.
        Assert.Equal(new Vector2(1, 0), stick.Direction);
        Assert.True(stick.Background!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fixed_stick_stays_where_it_was_placed()
    {
        var (f, stick) = Build(floating: false);
        using var _ = f;
        Assert.True(stick.Background!.GameObject.ActiveSelf);
        f.Down(0, new Vector2(270, 530));
        // The background keeps its place at (270, 480), so a press 50 pixels above it is full
        // deflection without any move.
        Assert.Equal(new Vector3(270, 480, 0), stick.Background.Transform.Position);
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        f.Up(0, new Vector2(270, 530));
        Assert.True(stick.Background.GameObject.ActiveSelf);
    }
}
