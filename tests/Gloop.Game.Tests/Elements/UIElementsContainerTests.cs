/*
 * Checks UIElementsContainer, which hands out UI elements and applies canvas, group, offset,
 * sprite and animation calls to them, and the manager that finds containers by key. Each test gets
 * a fresh canvas on a bare scene, and the Container helper builds a container there with the
 * feature switches on. Frames matter: the first one sets the scaled offset, and timed hides take
 * effect only as later frames run. Many tests therefore step once before they act. The container
 * keeps a free list, AvailableTransforms, which elements leave when they are handed out.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.UI.Elements;

namespace Gloop.Game.Tests.Elements;

public sealed class UIElementsContainerTests : IDisposable
{
    private readonly BareScene _world = new();
    private readonly Canvas _canvas;

    public UIElementsContainerTests()
    {
        var canvasObject = _world.Create("Canvas");
        _canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasGroup>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A container under the canvas with every feature switched on and the given elements.</summary>
    private UIElementsContainer Container(params Func<GameObject, UIElement>[] elements)
    {
        // Assigned inside the Build callback, which has to have run before this method returns the
        // container.
        UIElementsContainer container = null!;
        _world.Scene.Build(() =>
        {
            var obj = _world.Create("Container", _canvas.Transform);
            obj.AddComponent<RectTransform>();
            container = obj.AddComponent<UIElementsContainer>();
            container.UseUIElements = true;
            container.UseCanvasComponent = true;
            container.Canvas = _canvas;
            container.UseCanvasGroupComponent = true;
            container.CanvasGroup = _canvas.GetComponent<CanvasGroup>();
            container.UseOffsetComponent = true;
            container.UseSpriteComponent = true;
            container.UseAnimatorComponent = true;
            // The list order follows the argument order, so a test can name its elements by index,
            // such as Elements[1] for the second factory passed.
            for (var i = 0; i < elements.Length; i++)
            {
                var elementObject = _world.Create($"Element {i}", obj.Transform);
                elementObject.AddComponent<RectTransform>();
                container.Elements.Add(elements[i](elementObject));
            }
        });
        return container;
    }

    private static UIElement Plain(GameObject obj) => obj.AddComponent<UIElement>();

    /// <summary>
    /// A TimerElement is a UIElement too, so a lookup by the base type can return it.
    /// </summary>
    private static UIElement Timer(GameObject obj) => obj.AddComponent<TimerElement>();

    [Fact]
    public void A_zero_second_show_hides_the_canvas_on_the_next_frame_not_in_the_call()
    {
        var container = Container(Plain);
        _world.Step();
        // Switched off first, so that finding the canvas enabled below is the work of ShowCanvas.
        _canvas.Enabled = false;

        container.ShowCanvas(0);
        Assert.True(_canvas.Enabled);

        _world.Step();
        Assert.False(_canvas.Enabled);
    }

    /// <summary>
    /// The first show would hide the canvas at 2 s, but the second, made at 1 s, moves that to 6 s.
    /// The checks fall at 2.5 s, past the first deadline, then at 5.9 s and 6.1 s, on either side
    /// of the second.
    /// </summary>
    [Fact]
    public void A_later_show_replaces_the_pending_hide()
    {
        var container = Container(Plain);
        _world.Step();

        container.ShowCanvas(2);
        _world.AdvanceSeconds(1);
        container.ShowCanvas(5);
        _world.AdvanceSeconds(1.5f);
        Assert.True(_canvas.Enabled);

        _world.AdvanceSeconds(3.4f);
        Assert.True(_canvas.Enabled);
        _world.AdvanceSeconds(0.2f);
        Assert.False(_canvas.Enabled);
    }

    /// <summary>
    /// The elements would go off at 1 s, but showing the canvas at 0.5 s drops that and sets its
    /// own hide for 4.5 s. At 1.5 s the elements are still on, and at 4.6 s the canvas is off while
    /// the elements stay on.
    /// </summary>
    [Fact]
    public void Showing_the_canvas_cancels_the_pending_switch_off_of_the_elements()
    {
        var container = Container(Plain, Plain);
        _world.Step();
        foreach (var e in container.Elements) e.GameObject.SetActive(false);

        container.EnableElements(1);
        Assert.All(container.Elements, e => Assert.True(e.GameObject.ActiveSelf));
        _world.AdvanceSeconds(0.5f);
        container.ShowCanvas(4);

        _world.AdvanceSeconds(1);
        Assert.All(container.Elements, e => Assert.True(e.GameObject.ActiveSelf));
        _world.AdvanceSeconds(3.1f);
        Assert.False(_canvas.Enabled);
        Assert.All(container.Elements, e => Assert.True(e.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_group_shown_for_a_while_is_hidden_and_inert_afterwards()
    {
        var container = Container(Plain);
        var group = _canvas.GetComponent<CanvasGroup>()!;
        _world.Step();

        container.ShopCanvasGroup(1);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));

        // Just past the one second asked for. Alpha, interaction and raycast blocking have to
        // change together, or an invisible group would still catch input.
        _world.AdvanceSeconds(1.05f);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
    }

    [Fact]
    public void Switching_the_elements_off_spares_the_one_handed_out()
    {
        var container = Container(Plain, Plain, Plain);
        _world.Step();
        // Handing out an element takes it off the free list, and DisableElements touches only what
        // is still on that list.
        var handedOut = container.GetElement<UIElement>()!;
        var elsewhere = _world.Create("Elsewhere");
        // All elements get a foreign parent and a known world position, so the checks can tell
        // which were returned to the container and whether their position survived the change of
        // parent.
        foreach (var e in container.Elements)
        {
            e.Transform.SetParent(elsewhere.Transform);
            e.Transform.Position = new Vector3(40, 50, 0);
        }

        container.DisableElements();

        Assert.True(handedOut.GameObject.ActiveSelf);
        Assert.Same(elsewhere.Transform, handedOut.Transform.Parent);
        // The element handed out is the first in the list, so the rest are the free ones.
        foreach (var e in container.Elements.Skip(1))
        {
            Assert.False(e.GameObject.ActiveSelf);
            Assert.Same(container.Transform, e.Transform.Parent);
            Assert.Equal(new Vector3(40, 50, 0), e.Transform.Position);
        }
    }

    /// <summary>
    /// Lookup walks the authored elements and not just the free ones, so asking twice for a
    /// UIElement gives the same first element although it has already left the free list. After the
    /// timer and the first element are taken, only the third is free. A kind that is not there
    /// gives null.
    /// </summary>
    [Fact]
    public void Elements_are_looked_up_by_kind_in_authored_order_and_leave_the_free_list()
    {
        var container = Container(Plain, Timer, Plain);
        _world.Step();

        var timer = container.GetElement<TimerElement>();
        Assert.Same(container.Elements[1], timer);
        Assert.Same(container.Elements[0], container.GetElement<UIElement>());
        Assert.Same(container.Elements[0], container.GetElement<UIElement>());
        Assert.Null(container.GetElement<InfoElement>());
        Assert.Equal(new[] { container.Elements[2].Transform }, container.AvailableTransforms);
    }

    [Fact]
    public void Several_elements_of_a_kind_are_different_ones_up_to_the_count()
    {
        var container = Container(Plain, Timer, Plain);
        _world.Step();

        var some = container.GetElements<UIElement>(2);

        // The second element is the timer, which counts because the base type was asked for.
        Assert.Equal(new[] { container.Elements[0], container.Elements[1] }, some);
        // Asking for five returns the three there are, including the two already handed out by the
        // call above.
        Assert.Equal(3, container.GetElements<UIElement>(5).Count);
    }

    [Fact]
    public void Positions_by_camera_are_the_screen_projection_plus_the_offset_for_free_elements_only()
    {
        var camera = _world.Create("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var container = Container(Plain, Plain);
        _world.Step();
        // Set after the first frame, since that frame would overwrite it. The value is used as
        // given, without the canvas scale, which is why the check below adds exactly (5, 7, 0).
        container.SetOffset(new Vector3(5, 7, 0));
        // Taken off the free list, so the call that places the whole container must leave this
        // element at (1, 2, 0).
        var marker = container.GetElement<UIElement>()!;
        marker.Transform.Position = new Vector3(1, 2, 0);

        var world = new Vector3(2, -1, 0);
        container.SetAllPositionsByCamera(camera, world);

        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(screen + new Vector3(5, 7, 0), container.Elements[1].Transform.Position);
        Assert.Equal(new Vector3(1, 2, 0), marker.Transform.Position);

        // The element's own method places it on the bare projection, without the container's
        // offset.
        marker.SetPositionByCamera(camera, world);
        Assert.Equal(screen, marker.Transform.Position);
        // The centre of the view lands in the middle of the screen, 10 units deep.
        Assert.Equal(new Vector3(270, 480, 10), camera.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void The_first_frame_replaces_an_earlier_offset_by_the_authored_one_scaled_by_the_canvas()
    {
        var container = Container(Plain);
        // Offset holds the authored value and SetOffset writes the scaled one directly. The first
        // frame recomputes the scaled offset from Offset, so the 99s are lost: 10 * 0.5 = 5 and 20
        // * 0.5 = 10.
        container.Offset = new Vector3(10, 20, 0);
        container.SetOffset(new Vector3(99, 99, 99));

        _world.Step();

        // The default 540×960 window is half the 1080×1920 reference resolution.
        Assert.Equal(new Vector3(5, 10, 0), container.ScaledOffset);
        // Placing adds the scaled offset to the point given: 100 + 5 and 100 + 10.
        container.SetAllPositions(new Vector3(100, 100, 0));
        Assert.Equal(new Vector3(105, 110, 0), container.Elements[0].Transform.Position);
    }

    [Fact]
    public void Operations_whose_feature_is_off_change_nothing_and_return_the_container()
    {
        var container = Container(Plain);
        // The helper has switched everything on, so each feature is switched off again before the
        // first frame can act on it.
        container.UseUIElements = false;
        container.UseCanvasComponent = false;
        container.UseCanvasGroupComponent = false;
        container.UseOffsetComponent = false;
        container.UseSpriteComponent = false;
        container.UseAnimatorComponent = false;
        _world.Step();
        var element = container.Elements[0];
        element.Transform.Position = new Vector3(3, 4, 0);
        _canvas.Enabled = true;

        // Each call is a no-op here but still returns the container, so chained calls need no
        // check of which features are on.
        Assert.Same(container, container.HideCanvas());
        Assert.Same(container, container.ShopCanvasGroup());
        Assert.Same(container, container.DisableElements());
        Assert.Same(container, container.SetAllPositions(new Vector3(50, 50, 0)));
        Assert.Same(container, container.SetOffset(Vector3.One));
        Assert.Same(container, container.SetImage(UIElementImage.Main, Sprite.Circle));
        Assert.Same(container, container.PlayAnimation(Animator.StringToHash("Fly")));

        Assert.True(_canvas.Enabled);
        Assert.Equal(1f, _canvas.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(element.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 4, 0), element.Transform.Position);
        // Neither the first frame nor SetOffset with (1, 1, 1) has written a scaled offset.
        Assert.Equal(Vector3.Zero, container.ScaledOffset);
    }

    [Fact]
    public void Images_and_colours_change_by_slot_and_sprite_sets_apply_slot_by_slot()
    {
        var container = Container(Plain);
        var element = container.Elements[0];
        Image NewImage(string name) => _world.Create(name, element.Transform).AddComponent<Image>();
        var main1 = NewImage("main 1");
        var main2 = NewImage("main 2");
        var icon = NewImage("icon");
        // The Main slot appears in two buckets with Icon between them, so a change to Main has to
        // go through the whole list and not stop at the first match.
        element.Images.Add(new UIElementImageBucket(UIElementImage.Main, main1));
        element.Images.Add(new UIElementImageBucket(UIElementImage.Icon, icon));
        element.Images.Add(new UIElementImageBucket(UIElementImage.Main, main2));
        var face = new Sprite("face");
        var badge = new Sprite("badge");
        // The Enemy set comes first, so picking Player's sprites below shows that sets are found
        // by key and not by position.
        container.Sprites.Add(new UIElementSpriteBucket(SpriteEnum.Enemy, new UIElementSpriteTuple(UIElementImage.Main, new Sprite("skull"))));
        container.Sprites.Add(new UIElementSpriteBucket(SpriteEnum.Player,
            new UIElementSpriteTuple(UIElementImage.Main, face), new UIElementSpriteTuple(UIElementImage.Icon, badge)));
        _world.Step();

        // The chosen set is applied tuple by tuple: face goes to both Main images and badge to the
        // Icon image.
        container.SetImage(SpriteEnum.Player);
        Assert.Equal((face, face, badge), (main1.Sprite, main2.Sprite, icon.Sprite));

        // Only the slot named is coloured, so the icon keeps its white.
        element.SetColor(UIElementImage.Main, Color.Red);
        Assert.Equal((Color.Red, Color.Red, Color.White), (main1.Color, main2.Color, icon.Color));

        // A set the container does not have leaves the element as it is.
        container.Sprites.RemoveAt(0);
        container.SetImage(SpriteEnum.Enemy);
        Assert.Equal(face, main1.Sprite);
    }

    [Fact]
    public void Every_animator_plays_the_state_by_hash()
    {
        var controller = new AnimatorController("toaster").AddState("Idle", 1, loop: true).AddState("Fly", 1);
        var container = Container(Plain);
        for (var i = 0; i < 2; i++)
        {
            // The animators are added after the container is built but before its first frame, and
            // both use the same controller.
            var animator = _world.Create($"Animator {i}", container.Transform).AddComponent<Animator>();
            animator.Controller = controller;
            container.Animators.Add(animator);
        }

        _world.Step();
        container.PlayAnimation(Animator.StringToHash("Fly"));

        // No frame runs after PlayAnimation, so the state has to change within the call itself.
        Assert.All(container.Animators, a => Assert.Equal("Fly", a.CurrentStateName));
    }

    [Fact]
    public void The_manager_finds_the_first_container_with_a_key()
    {
        var manager = _world.Create("Manager").AddComponent<UIElementsManager>();
        var arrow = Container(Plain);
        arrow.Key = PointerEnum.Arrow;
        var toaster = Container(Plain);
        toaster.Key = PointerEnum.CurrencyToaster;
        var secondArrow = Container(Plain);
        secondArrow.Key = PointerEnum.Arrow;
        // Two containers share the Arrow key, and the list order decides which is returned. The
        // lookup needs no frame to have run, and a key without a container gives null.
        manager.Pointers.AddRange(new[] { arrow, toaster, secondArrow });

        Assert.Same(arrow, manager.GetContainer(PointerEnum.Arrow));
        Assert.Same(toaster, manager.GetContainer(PointerEnum.CurrencyToaster));
        Assert.Null(manager.GetContainer(PointerEnum.Timer));
    }
}
