/*
 * Checks the jobs that move a container's elements: follows, which keep elements on a target, and
 * movements, which carry them towards it over time. A job borrows elements from the end of the
 * free list, AvailableTransforms, and is advanced by the container in each frame until it ends and
 * gives them back. The Container helper builds the elements and runs the first frame, so tests
 * start jobs on a container that is set up. Positions are in screen pixels on a 540 by 960 screen.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.UI.Elements;

namespace Gloop.Game.Tests.Elements;

/// <summary>A container's follows and movements, driven by its own per-frame update on a bare scene.</summary>
public sealed class UIFollowAndMovementTests : IDisposable
{
    private readonly BareScene _world = new();
    private readonly Canvas _canvas;

    public UIFollowAndMovementTests()
    {
        _world.Host.Input.ScreenSize = new Vector2(540, 960);
        _canvas = _world.Create("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The author callback runs last inside Build, when the elements exist but before the first
    /// frame, so a test can set features there as if they were authored. One frame has already run
    /// when the container is returned.
    /// </summary>
    private UIElementsContainer Container(int elements, Action<UIElementsContainer>? author = null)
    {
        UIElementsContainer container = null!;
        _world.Scene.Build(() =>
        {
            var obj = _world.Create("Container", _canvas.Transform);
            obj.AddComponent<RectTransform>();
            container = obj.AddComponent<UIElementsContainer>();
            container.UseUIElements = true;
            for (var i = 0; i < elements; i++)
            {
                var e = _world.Create($"E{i}", obj.Transform);
                e.AddComponent<RectTransform>();
                // Elements start switched off, so one found active later was switched on by a job.
                e.SetActive(false);
                container.Elements.Add(e.AddComponent<UIElement>());
            }

            author?.Invoke(container);
        });
        _world.Step();
        return container;
    }

    private Transform Point(Vector3 at)
    {
        var t = _world.Create("Target").Transform;
        t.Position = at;
        return t;
    }

    /// <summary>Frames until the follow has left the container's list, at <paramref name="frameTime"/> each.</summary>
    private int FramesUntilReleased(UIElementsContainer container, UIFollow follow, float frameTime)
    {
        var frames = 0;
        // The limit turns a follow that never ends into a failed count instead of an endless loop.
        while (container.Follows.Contains(follow) && frames < 1000)
        {
            _world.Host.Tick(frameTime);
            frames++;
        }

        return frames;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_follows_progress_counts_physics_steps_per_frame_whatever_the_frame_rate(float frameTime)
    {
        var container = Container(1);
        var done = 0;
        var follow = container.FollowOnCanvas(1, 1f, Point(new Vector3(100, 200, 0)))[0].OnComplete(() => done++);

        // 0.02 a frame: 50 frames (51 with the float sum just short of 1) to reach 1, released in
        // the next: about 0.85 s at 60 frames per second, and the same count at any frame rate.
        Assert.InRange(FramesUntilReleased(container, follow, frameTime), 51, 52);
        // The completion callback runs once, not in each frame after the end.
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(100, 200, 0), container.Elements[0].Transform.Position);
        Assert.True(container.Elements[0].GameObject.ActiveSelf, "a finished follow leaves its element where it was, switched on");
        // The only element is back on the free list, ready for another job.
        Assert.Single(container.AvailableTransforms);
    }

    [Fact]
    public void A_zero_duration_places_once_and_a_lost_target_without_a_point_goes_to_the_origin()
    {
        var container = Container(2);
        var target = Point(new Vector3(30, 40, 0));
        var follow = container.FollowOnCanvas(1, 0f, target)[0];
        // One frame places the element and the next releases the follow.
        Assert.Equal(2, FramesUntilReleased(container, follow, BareScene.FrameTime));
        // Jobs borrow from the end of the free list, so with two elements the second one is used.
        Assert.Equal(new Vector3(30, 40, 0), container.Elements[1].Transform.Position);

        var lost = container.FollowOnCanvas(1, 1f, target)[^1];
        // A non-zero offset shows that it is not added once the target is lost: the position is
        // exactly zero, not (5, 5, 0).
        lost.Offset = new Vector3(5, 5, 0);
        _world.Scene.Destroy(target.GameObject); // gone at the end of the next frame
        _world.Step(2);
        Assert.Equal(Vector3.Zero, lost.CalculatePosition());
        Assert.Equal(Vector3.Zero, container.Elements[1].Transform.Position);

        // A snapshot keeps the point where the target was.
        var other = Point(new Vector3(7, 8, 0));
        // The snapshot swaps the target for a fixed point, so Target becomes null and moving the
        // object afterwards has no effect. The follow's own offset is still added.
        var kept = container.FollowOnCanvas(1, 1f, other)[^1].SnapshotTarget();
        other.Position = new Vector3(500, 500, 0);
        Assert.Null(kept.Target);
        Assert.Equal(new Vector3(7, 8, 0) + kept.Offset, kept.CalculatePosition());
    }

    [Fact]
    public void A_border_clamps_a_camera_follow_of_a_transform_onto_its_edge_but_not_one_of_a_point()
    {
        var camera = _world.Create("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var border = new UIBorder();
        var container = Container(2, c =>
        {
            // The rectangle is made a sibling of the container under the canvas, centred on the
            // 540 by 960 screen.
            var rect = UiRect(c.Transform.Parent!, new Vector2(270, 480), new Vector2(400, 600));
            c.UseBorderComponent = true;
            c.Border = border;
            border.MaxRect = rect;
        });
        // Far off to the right, 100 pixels above the rectangle's centre: clamped onto its right edge, the height kept.
        var point = camera.ScreenToWorldPoint(new Vector3(2000, 580, 10));
        var target = Point(point);

        var follow = container.FollowByCamera(camera, target, 1, 1f)!;
        // The overload that takes a point is not given the container's border, so its element may
        // leave the rectangle.
        var free = container.FollowByCamera(camera, point, 1, 1f)!;
        // One frame is enough although the follow lasts 1 s: a follow puts its element on the
        // target from its first frame, and the duration only says how long it is kept there.
        _world.Step();

        Assert.Same(border, follow.Border);
        Assert.Null(free.Border);
        var clamped = follow.Elements[0].Transform.Position;
        // The rectangle's size is in canvas units, so the scale turns it into pixels. At a scale
        // of 0.5, half of 400 becomes 100 and the right edge lies at 270 + 100 = 370.
        var halfWidth = 400f * 0.5f * border.MaxRect!.Transform.LossyScale.X;
        Assert.Equal(270f + halfWidth, clamped.X, 2);
        Assert.Equal(580f, clamped.Y, 2);
        Assert.Equal(2000f, free.Elements[0].Transform.Position.X, 1);
    }

    [Fact]
    public void Jobs_borrow_what_there_is_from_the_end_and_give_it_back_to_the_end_first_out_next()
    {
        var container = Container(3);
        var e = container.Elements.Select(x => x.Transform).ToArray();

        // Five are asked for and three exist, so the follow gets all three, last element first.
        var follow = container.FollowOnCanvas(5, 0f, Point(new Vector3(1, 1, 0)))[0];
        Assert.Equal(new[] { e[2], e[1], e[0] }, follow.Elements.Select(r => r.Transform));
        Assert.Empty(container.AvailableTransforms);
        _world.Step(2);
        // They are given back in the order they were borrowed, so the free list is now reversed
        // and ends with the first element. The next job borrows from that end and gets e[0].
        Assert.Equal(new[] { e[2], e[1], e[0] }, container.AvailableTransforms);

        var movement = container.MoveOnCanvas(Point(Vector3.Zero), 1f, 1)!;
        Assert.Same(e[0], movement.Elements.Single().Rectangle.Transform);
    }

    [Fact]
    public void A_movement_covers_its_share_of_the_way_each_frame_and_ends_short_of_the_target()
    {
        var container = Container(1);
        container.Elements[0].Transform.Position = new Vector3(0, 0, 0);
        var target = Point(new Vector3(600, 300, 0));
        var ended = new List<UIMovement>();
        var movement = container.MoveOnCanvas(target, 2f, 1)!;
        movement.OnEndMove(ended.Add);

        // The first frame places the element at time 0, so after 60 frames the last placement was
        // at 59/60 s. Over a 2 s move that is 600 * 0.9833 / 2 = 295 pixels across and 147.5 up.
        _world.Step(60); // 1 s: placed last at 59/60 s
        var p = container.Elements[0].Transform.Position;
        Assert.Equal(600f * (59f / 60f) / 2f, p.X, 2);
        Assert.Equal(300f * (59f / 60f) / 2f, p.Y, 2);

        // That makes 130 frames, past the 120 that a 2 s movement takes.
        _world.Step(70);
        Assert.Single(ended);
        Assert.Empty(container.Movements);
        var end = container.Elements[0].Transform.Position;
        Assert.NotEqual(600f, end.X);
        // A movement does not snap to its target at the end. The distance left is at most one
        // frame's travel, 600 / 120 = 5 pixels, plus a little room for rounding.
        Assert.True(600f - end.X <= 600f / 120f + 1e-3f, $"ends within a frame's travel: {end}");
    }

    [Fact]
    public void Curves_bend_each_element_by_its_own_share_of_the_curve_range_times_its_scale()
    {
        var bend = new PointerCurveBucket(CurveEnum.Burst, RangeCurve.Between(0f, 100f), RangeCurve.Constant(-50f));
        var container = Container(2, c =>
        {
            c.UseCurves = true;
            c.Curves.Add(bend);
            // The curve has to be in the list and selected before the movement starts, since the
            // movement is checked to hold this bucket as soon as it is created.
            c.SetCurve(CurveEnum.Burst);
        });
        // A scale of 2 doubles the bend, which shows that the scale is part of the sum.
        foreach (var el in container.Elements) el.Transform.LocalScale = new Vector3(2, 2, 1);
        var movement = container.MoveOnCanvas(Point(Vector3.Zero), 1f, 2)!;
        Assert.Same(bend, movement.Curves);

        _world.Step(31);
        var t = 30f / 60f; // the time of the last placement
        foreach (var snapshot in movement.Elements)
        {
            var p = snapshot.Rectangle.Transform.Position;
            // The target is the origin, so the straight way from the start position is just that
            // position shrunk by 1 - t.
            var lerp = snapshot.Position * (1f - t);
            // With Rand.X at 0.4 and t at 0.5 the bend is 100 * 0.4 * 0.5 * 2 = 40 pixels. The
            // constant Y curve depends on neither: -50 * 2 = -100.
            Assert.Equal(lerp.X + 100f * snapshot.Rand.X * t * 2f, p.X, 2);
            Assert.Equal(lerp.Y - 50f * 2f, p.Y, 2);
        }

        Assert.NotEqual(movement.Elements[0].Rand, movement.Elements[1].Rand);
    }

    [Fact]
    public void Cutting_out_an_element_frees_it_at_once_and_the_job_drops_it_next_frame_and_runs_on()
    {
        var container = Container(3);
        var follow = container.FollowOnCanvas(2, 1f, Point(new Vector3(10, 10, 0)))[0];
        _world.Step();
        var cut = follow.Elements[0];
        var kept = follow.Elements[1];

        container.ResolveTransforms(cut.Transform);
        // Two of the three elements were borrowed, so one was free, and the cut one joins it
        // within the call.
        Assert.Equal(2, container.AvailableTransforms.Count);
        _world.Step();
        Assert.False(cut.GameObject.ActiveSelf);
        // The follow drops the freed element when the next frame runs and keeps going with the one
        // it has left.
        Assert.Equal(new[] { kept }, follow.Elements);
        Assert.Contains(follow, container.Follows);

        // An element that is free already is appended a second time.
        var free = container.AvailableTransforms.First();
        container.ResolveTransforms(free);
        Assert.Equal(2, container.AvailableTransforms.Count(t => ReferenceEquals(t, free)));
    }

    [Fact]
    public void Hiding_and_stopping_drop_the_follows_without_giving_their_elements_back()
    {
        var container = Container(2, c =>
        {
            c.UseCanvasComponent = true;
            c.Canvas = _canvas;
        });
        // Each of the two follows in this test borrows one of the two elements.
        container.FollowOnCanvas(1, 1f, Point(new Vector3(3, 3, 0)));
        container.HideCanvas();
        Assert.Empty(container.Follows);
        container.FollowOnCanvas(1, 1f, Point(new Vector3(3, 3, 0)));
        container.StopFollow();
        Assert.Empty(container.Follows);
        _world.Step(5);
        // Still empty after five frames, so the elements are not given back later either. A job
        // has to end by itself or be cut with ResolveTransforms for its elements to become free.
        Assert.Empty(container.AvailableTransforms);
    }

    /// <summary>
    /// Both anchors sit on the same corner, so SizeDelta is the full size of the rectangle and not
    /// an addition to the parent's size. The centre is given as a world position, which is in
    /// screen pixels here.
    /// </summary>
    private RectTransform UiRect(Transform parent, Vector2 centre, Vector2 size)
    {
        var rect = _world.Create("Border", parent).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.Transform.Position = new Vector3(centre, 0f);
        return rect;
    }
}
