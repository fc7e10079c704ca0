/*
 * Checks two on-screen elements of the real game scene, both reached through UIElementsManager by
 * their PointerEnum key. The aim marker is driven as a single element taken from its container,
 * the currency toaster as a whole container whose stars are animated together. Expected places
 * come from projecting world points through the main camera, so they are compared in screen
 * coordinates. The constructor runs one frame first, so each test starts after the first-frame
 * set-up.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Elements;
using Gloop.Game.UI.Elements.Prefabs;

namespace Gloop.Game.Tests.Elements;

/// <summary>The aim marker and the currency toaster of the real game scene, used the way the player manager uses them.</summary>
public sealed class SceneElementsTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public SceneElementsTests() => _game.Step();

    public void Dispose() => _game.Dispose();

    private UIElementsManager Manager => _game.Resolve<UIElementsManager>();

    private Camera MainCamera => Camera.FindMain(_game.Host)!;

    [Fact]
    public void The_aim_marker_is_a_hidden_element_whose_main_image_takes_the_aim_sprite_colour_and_place()
    {
        var arrow = Manager.GetContainer(PointerEnum.Arrow)!;
        var marker = arrow.GetElement<UIElement>()!;
        // Assert.Single returns the item it finds, so this line both proves there is exactly one
        // Main bucket with one image and hands that image to the checks below.
        var image = Assert.Single(Assert.Single(marker.Images, b => b.Type == UIElementImage.Main).Images);
        Assert.False(marker.GameObject.ActiveSelf);

        var aimed = new Vector3(2, 5, 0);
        marker.SetImage(UIElementImage.Main, new Sprite("aim-enemy"));
        marker.SetColor(UIElementImage.Main, Color.Red);
        marker.SetPositionByCamera(MainCamera, aimed);
        marker.GameObject.SetActive(true);
        _game.Step();

        Assert.Equal((new Sprite("aim-enemy"), Color.Red), (image.Sprite, image.Color));
        Assert.Equal(MainCamera.WorldToScreenPoint(aimed), marker.Transform.Position);
    }

    [Fact]
    public void The_toaster_flies_its_stars_from_the_slime_to_the_currency_counter()
    {
        var toaster = Manager.GetContainer(PointerEnum.CurrencyToaster)!;
        var root = _game.Resolve<PlayerAdapter>().PlayerEntity.Root.Transform.Position;
        // Projected before the flight starts, so the stars are later compared with their launch
        // point.
        var start = MainCamera.WorldToScreenPoint(root);

        toaster.SetAllPositionsByCamera(MainCamera, root);
        toaster.PlayAnimation(Animator.StringToHash("Fly"));

        Assert.NotEmpty(toaster.Elements);
        Assert.All(toaster.Elements, e => Assert.True(e.GameObject.ActiveSelf));
        _game.Step();
        // One frame into the flight a star may have moved by less than 5 pixels. Only X and Y are
        // compared, so depth plays no part.
        Assert.All(toaster.Elements, e => Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(e.Transform.Position.X, e.Transform.Position.Y)) < 5f));

        // The star with the longest delay finishes last, so the wait is the flight time plus that
        // delay, with 0.1 s to spare.
        _game.AdvanceSeconds(UIElementsPrefab.FlySeconds + UIElementsPrefab.ToasterDelays.Max() + 0.1f);

        var canvas = toaster.GetComponentInParent<Canvas>()!;
        // The anchor is a fraction of the screen size and the offset is in canvas units, so only
        // the offset is multiplied by the canvas scale to get pixels.
        var counter = UIElementsPrefab.CounterAnchor * _game.Host.Input.ScreenSize + UIElementsPrefab.CounterOffset * canvas.ScaleFactor;
        Assert.All(toaster.Elements, e =>
        {
            Assert.False(e.GameObject.ActiveSelf);
            Assert.Equal(counter, new Vector2(e.Transform.Position.X, e.Transform.Position.Y));
        });

        // Another pick-up starts the flight again from the new place.
        toaster.SetAllPositionsByCamera(MainCamera, root + new Vector3(1, 0, 0));
        // The stars were switched off at the end of the first flight, so finding them active right
        // after this call shows that playing again switches them on.
        toaster.PlayAnimation(Animator.StringToHash("Fly"));
        Assert.All(toaster.Elements, e => Assert.True(e.GameObject.ActiveSelf));
    }
}
