/*
 * Checks hit testing and how pointer presses reach buttons, event triggers and sliders, plus the
 * listener rules of UIEvent. Images are placed on a UIFixture canvas and then either probed with
 * UI.HitTest, after a UI.Layout call that takes in the latest changes, or driven by Down, Move and
 * Up, each of which runs a frame before returning. The listener test needs no host and works on a
 * UIEvent alone.
 */
using System.Numerics;
using Gloop.Engine.UI;

namespace Gloop.Engine.Tests.UI;

public class PointerTests
{
    // At 540×960 the canvas scale is 0.5: a 200-unit square at the centre covers 170..370 × 430..530 on screen.
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Top_most_target_takes_the_press_and_groups_that_do_not_block_let_it_through()
    {
        using var f = new UIFixture();
        var below = f.AddImage("Below", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var above = f.AddImage("Above", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var label = RectTransform.Create(f.Scene, "Label", f.Root).Stretch().GameObject.AddComponent<Text>();
        f.Host.UI.Layout();

        // The label is drawn last and covers the whole screen, yet it is passed over because text
        // is not a raycast target by default; that is also why (100, 100) hits nothing.
        Assert.Same(above.GameObject, f.Host.UI.HitTest(Centre));
        Assert.Null(f.Host.UI.HitTest(new Vector2(100, 100)));

        above.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Host.UI.Layout();
        Assert.Same(below.GameObject, f.Host.UI.HitTest(Centre));

        // The target flag does not override a group that lets presses through, so with the lower
        // image switched off as well nothing is left to hit.
        above.RaycastTarget = true;
        below.RaycastTarget = false;
        f.Host.UI.Layout();
        Assert.Null(f.Host.UI.HitTest(Centre));
        Assert.False(label.RaycastTarget);
    }

    [Fact]
    public void Rotated_rect_is_hit_where_it_is_drawn()
    {
        using var f = new UIFixture();
        var bar = f.AddImage("Bar", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 20));
        f.Host.UI.Layout();
        // The bar covers 200 × 10 pixels, so 90 pixels sideways is within its half length of 100,
        // and 90 upwards is far beyond its half height of 5. The quarter turn swaps the two
        // results.
        Assert.Same(bar.GameObject, f.Host.UI.HitTest(Centre + new Vector2(90, 0)));
        Assert.Null(f.Host.UI.HitTest(Centre + new Vector2(0, 90)));

        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        f.Host.UI.Layout();
        Assert.Null(f.Host.UI.HitTest(Centre + new Vector2(90, 0)));
        Assert.Same(bar.GameObject, f.Host.UI.HitTest(Centre + new Vector2(0, 90)));
        Assert.Equal(90f, bar.RectTransform.GetScreenQuad().Rotation, 3);
    }

    [Fact]
    public void Button_clicks_on_release_over_it_through_a_child_image()
    {
        using var f = new UIFixture();
        var image = f.AddImage("Button", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var button = image.GameObject.AddComponent<Button>();
        // The icon lies on top at the centre, so the press lands on it and has to travel up to the
        // button on its parent.
        f.AddImage("Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100), image.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Down(0, Centre);
        Assert.True(button.IsPressed);
        f.Host.UI.Layout();
        Assert.Equal(button.PressedColor, image.Tint);
        f.Up(0, Centre);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Released elsewhere: no click.
        f.Down(0, Centre);
        f.Move(0, new Vector2(10, 10));
        f.Up(0, new Vector2(10, 10));
        Assert.Equal(1, clicks);

        // Pressed elsewhere and released over it: no click either.
        f.Down(0, new Vector2(10, 10));
        f.Up(0, Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_in_a_non_interactable_group_does_not_click()
    {
        using var f = new UIFixture();
        var image = f.AddImage("Button", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var button = image.GameObject.AddComponent<Button>();
        var group = f.Canvas.GameObject.AddComponent<CanvasGroup>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        f.Down(0, Centre);
        f.Up(0, Centre);
        // The group on the canvas object holds back a click made from code as well as one made by
        // a pointer.
        button.Click();
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, image.Tint);

        group.Interactable = true;
        button.Click();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Event_trigger_reports_enter_and_exit_while_a_pointer_drags_across_it()
    {
        using var f = new UIFixture();
        // The zone fills the screen behind the smaller area, so it takes the press at (50, 50) and
        // the area only sees the pointer cross it.
        var zone = f.AddImage("Zone", new Vector2(0.5f), Vector2.Zero, new Vector2(1080, 1920));
        var area = f.AddImage("Cancel", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        var seen = new List<string>();
        var down = zone.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerDown);
        down.Callback.AddListener(_ => seen.Add("down"));
        var trigger = area.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerEnter).Callback.AddListener(_ => seen.Add("enter"));
        trigger.Add(EventTriggerType.PointerExit).Callback.AddListener(_ => seen.Add("exit"));

        f.Down(0, new Vector2(50, 50));
        f.Move(0, Centre);
        f.Move(0, Centre + new Vector2(5, 5));
        f.Move(0, new Vector2(50, 50));
        f.Move(0, Centre);
        f.Up(0, Centre);
        // The short move inside the area adds no second enter, and lifting the pointer there adds
        // no exit.
        Assert.Equal(new[] { "down", "enter", "exit", "enter", "exit" }, seen);
    }

    [Fact]
    public void Each_pointer_has_its_own_press()
    {
        using var f = new UIFixture();
        // Anchors at a quarter and three quarters of 540 pixels put the button centres at x = 135
        // and x = 405.
        var left = f.AddImage("Left", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<Button>();
        var right = f.AddImage("Right", new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<Button>();
        var clicks = new List<string>();
        left.OnClick.AddListener(() => clicks.Add("left"));
        right.OnClick.AddListener(() => clicks.Add("right"));

        f.Down(1, new Vector2(135, 480));
        f.Down(2, new Vector2(405, 480));
        Assert.True(left.IsPressed && right.IsPressed);
        // Lifted in the opposite order to the presses, so the list shows each release clicking the
        // button its own pointer pressed.
        f.Up(2, new Vector2(405, 480));
        f.Up(1, new Vector2(135, 480));
        Assert.Equal(new[] { "right", "left" }, clicks);
    }

    [Fact]
    public void Slider_takes_its_value_from_the_pointer_and_clamps()
    {
        using var f = new UIFixture();
        var track = f.AddImage("Track", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40));
        var fill = RectTransform.Create(f.Scene, "Fill", track.Transform);
        // With no size delta the fill is sized by its anchors alone, and the slider moves those to
        // the normalised value.
        fill.SizeDelta = Vector2.Zero;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track spans 170..370 on screen.
        f.Down(0, new Vector2(230, 480));
        f.Move(0, new Vector2(500, 480));
        f.Up(0, new Vector2(500, 480));
        // (230 - 170) / 200 × 10 = 3, while x = 500 is past the right end and clamps to 10. The
        // release at the same point raises no further event.
        Assert.Equal(new[] { 3f, 10f }, values);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);

        // Assigning from code clamps and notifies, hence the 0 in the list; SetValueWithoutNotify
        // moves the fill to 5 / 10 = 0.5 but adds no entry.
        slider.Value = -4;
        Assert.Equal(0f, slider.Value);
        slider.SetValueWithoutNotify(5);
        Assert.Equal(new[] { 3f, 10f, 0f }, values);
        Assert.Equal(0.5f, fill.AnchorMax.X);
    }

    [Fact]
    public void Listener_removed_while_the_event_runs_is_skipped_and_one_added_waits()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        Action? second = null;
        second = () => calls.Add("second");
        // Runs on both calls, so the second Invoke removes a listener that is already gone and
        // adds another late one. That one has to wait in turn, which leaves a single "late" in the
        // final list.
        e.AddListener(() =>
        {
            calls.Add("first");
            e.RemoveListener(second);
            e.AddListener(() => calls.Add("late"));
        });
        e.AddListener(second);
        e.Invoke();
        Assert.Equal(new[] { "first" }, calls);
        e.Invoke();
        Assert.Equal(new[] { "first", "first", "late" }, calls);
    }
}
