/*
 * Checks how canvases and anchored rectangles turn reference units into screen positions, and
 * which graphics end up in the draw list. Tests build objects through UIFixture, change anchors,
 * screen size, sort order or enabled state, and call UI.Layout before reading a new canvas scale
 * or draw list. The fixture's default 540×960 screen gives a canvas scale of 0.5, so 100 units
 * cover 50 pixels, and positions grow upwards from the bottom-left corner.
 */
using System.Numerics;
using Gloop.Engine.UI;

namespace Gloop.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The screen is compared with 1080×1920 and match blends the two ratios geometrically. For
    /// 1080×960 they are 1 and 0.5: match 0 uses the width, match 1 the height, and 0.5 gives
    /// sqrt(1 × 0.5) = 0.7071. At 540×960 both ratios are 0.5, so match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void Canvas_scales_the_reference_resolution_to_the_screen(float w, float h, float match, float expected)
    {
        using var f = new UIFixture(new Vector2(w, h));
        f.Canvas.MatchWidthOrHeight = match;
        f.Host.UI.Layout();
        Assert.Equal(expected, f.Canvas.ScaleFactor, 5);
        var rect = f.Canvas.RectTransform;
        Assert.Equal(new Vector2(w, h) / expected, rect.Size);
        Assert.Equal(new Vector2(w, h), rect.ScreenSize);
    }

    [Fact]
    public void Corner_anchored_rect_stays_in_its_corner_when_the_window_is_resized()
    {
        using var f = new UIFixture();
        var rect = RectTransform.Create(f.Scene, "Corner", f.Root)
            .Place(new Vector2(1, 1), new Vector2(-20, -40), new Vector2(200, 100), pivot: new Vector2(1, 1));

        var quad = rect.GetScreenQuad();
        // The quad's position is the pivot point: the corner (540, 960) plus (-20, -40) × 0.5.
        Assert.Equal(new Vector2(530, 940), quad.Position);
        Assert.Equal(new Vector2(100, 50), quad.Size);

        f.Host.Input.ScreenSize = new Vector2(1080, 1920);
        f.Host.UI.Layout();
        Assert.Equal(new Vector2(-20, -40), rect.AnchoredPosition);
        // At 1080×1920 the scale is 1, so the unchanged offset now counts in whole pixels: 1080 -
        // 20 and 1920 - 40.
        Assert.Equal(new Vector2(1060, 1880), rect.GetScreenQuad().Position);
    }

    [Fact]
    public void Stretched_rect_with_insets_follows_the_parent_size()
    {
        using var f = new UIFixture();
        var rect = RectTransform.Create(f.Scene, "Panel", f.Root).Stretch();
        // On a stretched rect the size delta is added to the parent's size: 1080 - 100 and 1920 -
        // 200.
        rect.SizeDelta = new Vector2(-100, -200);
        Assert.Equal(new Vector2(980, 1720), rect.Size);
        Assert.Equal(new Vector2(270, 480), rect.GetScreenQuad().Position);
    }

    [Fact]
    public void Moving_the_transform_directly_is_kept_and_read_back_as_anchored_position()
    {
        using var f = new UIFixture();
        var rect = RectTransform.Create(f.Scene, "Marker", f.Root).Place(new Vector2(0, 0), Vector2.Zero, new Vector2(10, 10));
        // Follow markers place UI objects at screen points.
        rect.Transform.Position = new Vector3(100, 200, 0);
        f.Host.UI.Layout();
        Assert.Equal(new Vector3(100, 200, 0), rect.Transform.Position);
        // Measured from the bottom-left anchor, the pixel position divided by the 0.5 scale gives
        // the offset in units.
        Assert.Equal(new Vector2(200, 400), rect.AnchoredPosition);
    }

    [Fact]
    public void Changing_anchors_keeps_the_anchored_position()
    {
        using var f = new UIFixture();
        var rect = RectTransform.Create(f.Scene, "R", f.Root).Place(new Vector2(0, 0), new Vector2(50, 60), new Vector2(10, 10));
        // The offset is now measured from the top-right corner, so the rect itself jumps to a
        // point outside the screen.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
        Assert.Equal(new Vector2(50, 60), rect.AnchoredPosition);
        Assert.Equal(new Vector2(540 + 25, 960 + 30), rect.GetScreenQuad().Position);
    }

    [Fact]
    public void Draw_list_follows_sort_order_then_hierarchy_and_multiplies_group_alpha()
    {
        using var f = new UIFixture();
        var back = f.AddImage("Back", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var child = f.AddImage("Child", new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50), back.Transform);
        var group = back.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = child.GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;

        var top = f.Scene.CreateObject("Top").AddComponent<Canvas>();
        top.SortOrder = 10;
        var overlay = RectTransform.Create(f.Scene, "Overlay", top.Transform).Stretch().GameObject.AddComponent<Image>();
        f.Canvas.SortOrder = 0;

        f.Host.UI.Layout();
        var items = f.Host.UI.DrawList;
        Assert.Equal(new Graphic[] { back, child, overlay }, items.Select(i => i.Graphic));
        // Alpha is the product of the groups on a graphic and above it: the child gets 0.5 × 0.5 =
        // 0.25, while the overlay hangs under another canvas and stays at 1.
        Assert.Equal(new[] { 0.5f, 0.25f, 1f }, items.Select(i => i.Alpha));

        top.SortOrder = -1;
        f.Host.UI.Layout();
        Assert.Same(overlay, f.Host.UI.DrawList[0].Graphic);
    }

    [Fact]
    public void Disabled_canvas_and_inactive_objects_are_not_drawn()
    {
        using var f = new UIFixture();
        var a = f.AddImage("A", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var nested = RectTransform.Create(f.Scene, "Nested", f.Root).Stretch().GameObject.AddComponent<Canvas>();
        f.AddImage("InNested", new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10), nested.Transform);

        f.Host.UI.Layout();
        Assert.Equal(2, f.Host.UI.DrawList.Count);

        // Disabling a nested canvas takes out its own subtree; the image beside it under the outer
        // canvas stays.
        nested.Enabled = false;
        f.Host.UI.Layout();
        Assert.Equal(new Graphic[] { a }, f.Host.UI.DrawList.Select(i => i.Graphic));

        a.GameObject.SetActive(false);
        f.Host.UI.Layout();
        Assert.Empty(f.Host.UI.DrawList);

        a.GameObject.SetActive(true);
        // The image is active again, so only the disabled canvas can keep it out of the list.
        f.Canvas.Enabled = false;
        f.Host.UI.Layout();
        Assert.Empty(f.Host.UI.DrawList);
    }

    [Fact]
    public void Children_placed_while_a_canvas_is_still_being_built_are_placed_against_the_screen()
    {
        using var f = new UIFixture();
        RectTransform corner = null!;
        f.Scene.Instantiate(new Gloop.Engine.Scene.Prefab("Late", root =>
        {
            root.AddComponent<Canvas>();
            corner = RectTransform.Create(root.Scene, "Corner", root.Transform).Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(10, 10));
        }));
        // The corner (540, 0) plus (-100, 100) × 0.5, read with no Layout call in between.
        Assert.Equal(new Vector3(490, 50, 0), corner.Transform.Position);
    }
}
