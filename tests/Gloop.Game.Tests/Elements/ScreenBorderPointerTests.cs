/*
 * Checks how ScreenBorderPointer places, turns, shows and hides its arrow. Most tests use a small
 * canvas built by Rig on a bare scene. Some of them call MovePointer and RotateArrow directly with
 * a viewport point, and another lets real frames drive the pointer through a main camera. The last
 * test runs the whole game and moves the portal out of view.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Game.UI.Elements;

namespace Gloop.Game.Tests.Elements;

/// <summary>The border pointer: where the arrow sits and how it turns for objects around and behind the camera.</summary>
public sealed class ScreenBorderPointerTests
{
    /// <summary>
    /// Builds a world with a pointer that is already tracking a target. The box limits are viewport
    /// fractions, so the defaults 0 and 1 cover the whole screen. The caller owns the returned
    /// world and has to dispose it.
    /// </summary>
    private static (BareScene World, ScreenBorderPointer Pointer, RectTransform Arrow) Rig(float boxMin = 0f, float boxMax = 1f)
    {
        var world = new BareScene();
        world.Host.Input.ScreenSize = new Vector2(540, 960);
        ScreenBorderPointer pointer = null!;
        RectTransform arrow = null!;
        // The callback assigns the two locals declared above, and they are used straight after
        // Build, so it has to have run by the time Build returns.
        world.Scene.Build(() =>
        {
            var root = world.Create("Pointer");
            root.AddComponent<RectTransform>();
            var canvas = root.AddComponent<Canvas>();
            var game = world.Create("Game", root.Transform).AddComponent<RectTransform>().Stretch();
            // Anchored at the middle of the stretched game rectangle, so an anchored position of
            // zero is the centre, the same origin that OnScreenPos uses.
            arrow = world.Create("Arrow", game.Transform).AddComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
            pointer = root.AddComponent<ScreenBorderPointer>();
            pointer.Pointer = arrow.GameObject;
            pointer.GameCanvasRect = game;
            pointer.Canvas = canvas;
            pointer.XMin = pointer.YMin = boxMin;
            pointer.XMax = pointer.YMax = boxMax;
        });
        pointer.StartPointing(world.Create("Target").Transform);
        return (world, pointer, arrow);
    }

    /// <summary>
    /// Each row holds a viewport point, the expected OnScreenPos and the arrow's angle in degrees,
    /// anticlockwise from up. The viewport centre is (0.5, 0.5), while OnScreenPos is measured from
    /// the centre and ends at 0.5 either way. For the first row 1.5 - 0.5 = 1 is held to 0.5, and
    /// the arrow turns by -90 to point right. A negative depth mirrors the side.
    /// </summary>
    public static TheoryData<Vector3, Vector2, float> Sides => new()
    {
        { new Vector3(1.5f, 0.5f, 10f), new Vector2(0.5f, 0f), -90f }, // right
        { new Vector3(0.5f, -1f, 10f), new Vector2(0f, -0.5f), 180f }, // below
        { new Vector3(-0.5f, 0.5f, 10f), new Vector2(-0.5f, 0f), 90f }, // left
        { new Vector3(0.5f, 3f, 10f), new Vector2(0f, 0.5f), 0f }, // above
        { new Vector3(2f, 2f, 10f), new Vector2(0.5f, 0.5f), -45f }, // top-right corner
        { new Vector3(1.5f, 0.5f, -10f), new Vector2(-0.5f, 0f), 90f }, // behind the camera, to the right: the left edge, pointing left
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Off_the_box_the_arrow_sits_on_the_edge_of_the_objects_side_and_points_at_it(Vector3 viewport, Vector2 onScreen, float degrees)
    {
        var (world, pointer, arrow) = Rig();
        using var _ = world;
        pointer.MovePointer(viewport);
        pointer.RotateArrow();

        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Equal(onScreen.X, pointer.OnScreenPos.X, 4);
        Assert.Equal(onScreen.Y, pointer.OnScreenPos.Y, 4);
        // The whole arrow stays on the canvas, touching its edge.
        var room = pointer.GameCanvasRect!.Size - arrow.Size;
        // The arrow's centre can travel only half of the canvas size less the arrow's own size. On
        // a canvas 1080 wide, the right edge gives 0.5 * (1080 - 100) = 490, which puts the
        // arrow's right side at 540, exactly on the border.
        Assert.Equal(onScreen.X * room.X, arrow.AnchoredPosition.X, 2);
        Assert.Equal(onScreen.Y * room.Y, arrow.AnchoredPosition.Y, 2);
        var up = Vector3.Transform(Vector3.UnitY, arrow.Transform.Rotation);
        // Turning the up vector by the angle gives (-sin, cos), so -90 degrees gives (1, 0), to
        // the right. Comparing directions also makes 180 and -180 degrees count as equal.
        var expected = new Vector3(-MathF.Sin(degrees * MathF.PI / 180f), MathF.Cos(degrees * MathF.PI / 180f), 0f);
        Assert.True(Vector3.Distance(expected, up) < 1e-3f, $"the arrow points {up}, expected {expected}");
    }

    /// <summary>
    /// In the second row 0.95 is still on the screen but beyond the box limit of 0.9, so the arrow
    /// shows. It is the box that decides, not the screen edge.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.7f, 5f, 0f, 1f, false)]
    [InlineData(0.95f, 0.5f, 5f, 0.1f, 0.9f, true)]
    [InlineData(0.6f, 0.4f, -5f, 0f, 1f, false)] // behind the camera but projected inside: counts as on screen
    public void Inside_the_box_the_arrow_hides(float x, float y, float z, float boxMin, float boxMax, bool shows)
    {
        var (world, pointer, arrow) = Rig(boxMin, boxMax);
        using var _ = world;
        pointer.MovePointer(new Vector3(x, y, z));
        Assert.Equal(shows, arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_frame_while_pointing_it_follows_the_object_through_the_main_camera_and_stopping_hides_it()
    {
        var (world, pointer, arrow) = Rig();
        using var _ = world;
        var camera = world.Create("Camera").AddComponent<Camera>();
        // The tag is what makes this the main camera that the pointer looks through.
        camera.GameObject.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var target = pointer.TrackedObject!;

        target.Position = new Vector3(100f, 0f, 0f);
        world.Step();
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Equal(0.5f, pointer.OnScreenPos.X, 4);

        // The origin lies straight ahead of the camera, so it projects to the middle of the box
        // and the arrow hides.
        target.Position = Vector3.Zero;
        world.Step();
        Assert.False(arrow.GameObject.ActiveSelf);

        pointer.StopPointing();
        // The target goes back out of view, where it made the arrow show before, so the arrow can
        // be hidden now only because pointing has stopped.
        target.Position = new Vector3(100f, 0f, 0f);
        world.Step();
        Assert.False(pointer.IsActive);
        Assert.False(pointer.Canvas!.Enabled);
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_the_game_it_points_at_the_portal_from_the_first_frame_whenever_the_portal_is_off_screen()
    {
        using var game = new GameTestHost();
        game.Step();
        var pointer = game.Scene.FindAll<ScreenBorderPointer>().Single();
        var arrow = pointer.Pointer!;
        var portal = game.Scene.FindAll<Gloop.Game.Loot.Configs.LootPortalConfig>().Single().Transform;
        Assert.True(pointer.IsActive);
        Assert.Same(portal, pointer.TrackedObject);
        Assert.False(arrow.ActiveSelf, "the first level's portal is on screen");

        var camera = Camera.FindMain(game.Host)!;
        // Horizontally centred and far above the view: 2.5 - 0.5 = 2 is held to 0.5, hence the
        // expected (0, 0.5).
        portal.Position = camera.ViewportToWorldPoint(new Vector3(0.5f, 2.5f, 10f));
        game.Step();
        Assert.True(arrow.ActiveSelf);
        Assert.Equal(new Vector2(0f, 0.5f), pointer.OnScreenPos);
        var screen = arrow.GetComponent<RectTransform>()!.GetScreenQuad();
        Assert.True(screen.Position.Y > game.Host.Input.ScreenSize.Y * 0.9f, $"the arrow at the top edge: {screen.Position}");
    }
}
