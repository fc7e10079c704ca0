/*
 * Checks the parts that aim and fly the slime's hook, first wired together in the real scene and
 * then against broken settings. The scene test starts the game host, finds the one slime and
 * compares its components with the loaded HookConfig. The other tests write small JSON files to a
 * temporary content folder and expect the loader to throw a ContentException whose message names
 * the faulty entry.
 */
using Gloop.Engine.Content;
using Gloop.Engine.Physics;
using Gloop.Game.Body.Configs;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Input.Configs;

namespace Gloop.Game.Tests.Body;

public class SlimeAimPartsTests
{
    [Fact]
    public void Scene_0_slime_aims_from_its_centre_and_flies_its_hook_with_the_shipped_settings()
    {
        using var game = new GameTestHost();
        var slime = game.Scene.FindAll<SlimeEntity>().Single();
        var ray = slime.Root.GetComponent<RaycastController>()!;
        var shooter = slime.GetComponent<HookShootController>()!;
        var rope = slime.GetComponentInChildren<RopeRenderer>()!;
        var config = HookConfig.Load(game.Host.Content);

        Assert.NotNull(ray.Line);
        Assert.Equal(config.AimMask, ray.RaycastMask);
        Assert.True(ray.RaycastMask.Contains(game.Scene.Physics.Config.Layer("Walls")));
        Assert.False(ray.RaycastMask.Contains(game.Scene.Physics.Config.Layer("Slime")));
        Assert.Same(slime.Root.Transform, shooter.OriginTransform);
        Assert.Same(slime.Hook.Transform, shooter.HookTransform);
        // The order counts: the line starts at the slime's root and ends at the hook.
        Assert.Equal(new[] { slime.Root.Transform, slime.Hook.Transform }, rope.Points);
        Assert.Contains(rope.GameObject, slime.ObjectsToHide);
        Assert.Equal(0f, config.Curve.Evaluate(0f));
        Assert.Equal(1f, config.Curve.Evaluate(1f));
    }

    /// <summary>
    /// Rows differ from a usable file in one place each: layer "Lava" is missing from the physics
    /// file, the second curve key repeats time 0, and the duration is 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "curve": [[0,0],[1,1]], "duration": 1, "offset": [0,0,0], "shootItemDistance": 3, "aimLayers": ["Walls", "Lava"] }""", "aimLayers[1]")]
    [InlineData("""{ "curve": [[0,0],[0,1]], "duration": 1, "offset": [0,0,0], "shootItemDistance": 3, "aimLayers": ["Walls"] }""", "curve[1]")]
    [InlineData("""{ "curve": [[0,0],[1,1]], "duration": 0, "offset": [0,0,0], "shootItemDistance": 3, "aimLayers": ["Walls"] }""", "duration")]
    public void Broken_hook_settings_name_the_place(string json, string path)
    {
        // Layer names are looked up in the physics settings, so that file is written too; "Walls"
        // must be known there for the first row to fail at index 1 and not at 0.
        using var folder = new TempContent().Write(HookConfig.FileName, json)
            .Write(PhysicsConfig.FileName, """{ "layers": { "Default": 0, "Walls": 10 } }""");
        var error = Assert.Throws<ContentException>(() => HookConfig.Load(folder.Library));
        Assert.Contains("hook.json", error.Message);
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void Broken_input_settings_name_the_place()
    {
        using var folder = new TempContent().Write(InputConfig.FileName, """
            { "joystick": { "radius": 0, "deadZone": 0, "backgroundSize": 1, "handleSize": 1, "pointerSize": 1 },
              "debugButton": { "anchor": [1, 1], "position": [0, 0], "size": [1, 1] } }
            """);
        // The radius of 0 is the entry the message has to name.
        var error = Assert.Throws<ContentException>(() => InputConfig.Load(folder.Library));
        Assert.Contains("joystick.radius", error.Message);
    }
}
