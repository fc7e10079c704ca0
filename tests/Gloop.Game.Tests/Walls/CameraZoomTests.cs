using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Game.Player.Adapters;

namespace Gloop.Game.Tests.Walls;

/// <summary>
/// A map's camera box may set a zoom: below 1 the follow camera stands farther from the slime and
/// sees more of the map. On a wide room whose portal stands 8 units aside of the slime, the
/// portal is off screen at the camera's own distance and on screen once the map zooms out.
/// </summary>
public sealed class CameraZoomTests
{
    private static string Room(string zoom) => $$"""
        {
          "spawn": [0, 1], "finish": { "position": [8, 1.5] },
          "camera": { "min": [-20, -3], "max": [20, 30]{{zoom}} },
          "walls": [ { "type": "Freeze", "position": [0, -0.5], "size": [38, 1] } ]
        }
        """;

    public static TheoryData<string, float, bool> Zooms => new()
    {
        // the camera box's zoom field, the camera's distance as a factor of its own, the portal on screen
        { "", 1f, false },
        { ", \"zoom\": 1", 1f, false },
        { ", \"zoom\": 0.5", 2f, true },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void A_map_that_zooms_out_shows_more_of_its_room(string zoom, float distance, bool portalOnScreen)
    {
        // The zoomed map is the second: the camera comes to it from a map at the usual distance.
        using var content = new ArenaContent(("00-plain.json", Room("")), ("01-room.json", Room(zoom)));
        using var game = new GameTestHost(options: new BootOptions { StartLevel = 0 }, contentRoot: content.Root);
        game.Step(5);
        var camera = Camera.FindMain(game.Host)!;
        var slime = game.Resolve<PlayerAdapter>().PlayerEntity.Root.Transform;
        var usual = slime.Position.Z - camera.Transform.Position.Z;

        game.Resolve<Gloop.Game.Levels.Adapters.LevelsAdapter>().OnNext();
        game.Step(5);

        Assert.Equal(usual * distance, slime.Position.Z - camera.Transform.Position.Z, 2);
        var portal = camera.WorldToViewportPoint(new Vector3(8, 1.5f, 0));
        Assert.Equal(portalOnScreen, portal.X is > 0f and < 1f);
    }
}
