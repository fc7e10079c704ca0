using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Models;
using Gloop.Game.UI.Elements;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>While the finger is held, the aim line and the marker show what the aim ray points at.</summary>
public sealed class AimPreviewTests
{
    private static readonly int FirstHookMap = ShippedMaps.IndexOf("first-hook");
    private static readonly int HotFloorMap = ShippedMaps.IndexOf("hot-floor");

    /// <summary>Where the slime rests (its map and a point above its spot), the stick's direction and the kind aimed at.</summary>
    public static TheoryData<int, float, float, float, float, AimsEnum> Aims() => new()
    {
        // At the first map's ceiling, a freezing wall.
        { FirstHookMap, 0f, 1f, 0.3f, 1f, AimsEnum.FreezeAim },
        // Straight up at the star over the spawn point, loot to act on.
        { FirstHookMap, 0f, 1f, 0f, 1f, AimsEnum.ActionAim },
        // Past the ceiling's end, at nothing within the hook's range.
        { FirstHookMap, 0f, 1f, 0.5f, 1f, AimsEnum.DisabledAim },
        // From the end of the left ledge, down at the hot floor.
        { HotFloorMap, -3.3f, 1f, 0.8f, -0.6f, AimsEnum.EnemyAim },
    };

    [Fact]
    public void Every_kind_of_wall_has_an_aim_of_its_own_with_its_own_marker_shape_and_colour()
    {
        using var play = new PlayFixture(FirstHookMap);
        var aims = play.Game.Resolve<PlayerAdapter>().PlayerConfig.AimsConfig;
        var looks = Enum.GetValues<Gloop.Game.Walls.Models.WallType>()
            .Select(t => aims.First(a => a.Type.ToString() == Gloop.Game.Walls.Prefabs.MapsPrefab.AimTagOf(t)))
            .ToList();

        Assert.Equal(looks.Count, looks.Select(a => a.Sprite).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(a => a.Color).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Aims))]
    public void The_line_and_the_marker_take_the_colour_and_sprite_of_the_aimed_kind(int level, float x, float y, float stickX, float stickY, AimsEnum kind)
    {
        using var play = new PlayFixture(level);
        play.PlaceAt(new Vector3(x, y, 0f));
        play.Settle();
        var look = play.Game.Resolve<PlayerAdapter>().PlayerConfig.AimsConfig.First(a => a.Type == kind);
        var marker = play.Game.Resolve<UIElementsManager>().GetContainer(PointerEnum.Arrow)!.GetElement<UIElement>()!;
        var image = marker.Images.First(b => b.Type == UIElementImage.Main).Images[0];
        var line = play.Ray.Line!;
        var driver = play.Driver;

        driver.Press();
        driver.Drag(new Vector2(stickX, stickY));
        driver.StepPhysics();

        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Equal(look.Color, line.Color);
        Assert.Equal(new Sprite(look.Sprite), image.Sprite);
        Assert.Equal(look.Color, image.Color);
        Assert.Equal(2, line.PositionCount);
        var camera = Camera.FindMain(play.Game.Host)!;
        var aimed = camera.WorldToScreenPoint(line.GetPosition(1));
        Assert.True(Vector2.Distance(new Vector2(aimed.X, aimed.Y), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y)) < 1f,
            "the marker sits on the aimed point");

        driver.Release();
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Equal(0, line.PositionCount);
    }
}
