/*
 * Checks the order of the game's start-up: what exists once a host is constructed, what its first
 * frame fills in, and what a reload of scene 0 replaces. Constructing the GameTestHost already
 * loads the scene and makes the container usable, while characteristics and level arrive with the
 * first Step. The tests therefore resolve their objects first, then step and compare.
 */
using Gloop.Engine.Composition;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Core.Data;
using Gloop.Game.Core.Managers;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Models;
using R3;

namespace Gloop.Game.Tests.Core;

public class StartUpTests
{
    [Fact]
    public void Loading_scene_0_sets_up_the_loop_and_fills_the_models_only_on_the_first_frame()
    {
        using var game = new GameTestHost();
        var player = game.Resolve<PlayerAdapter>();
        var levels = game.Resolve<LevelsAdapter>();

        // The game manager was added during the load and ran its creation step there.
        Assert.NotNull(game.Scene.Find("Managers")!.GetComponent<GameManager>());
        Assert.False(game.Host.Log.Enabled);
        Assert.Equal(60, game.Host.Settings.TargetFrameRate);
        Assert.Equal(0, game.Host.Settings.VSyncCount);
        Assert.Empty(player.PlayerModel.Characteristics);
        Assert.Null(levels.CurrentLevel.Value);

        game.Step();
        Assert.Equal(3, player.PlayerModel.Characteristics.Count);
        Assert.NotNull(levels.CurrentLevel.Value);

        // The receive steps run once per load.
        game.Step(3);
        // Four frames have run in all, and the count is still the 3 of the first one.
        Assert.Equal(3, player.PlayerModel.Characteristics.Count);
    }

    [Fact]
    public void The_level_is_published_after_the_characteristics_are_in()
    {
        using var game = new GameTestHost();
        var model = game.Resolve<PlayerAdapter>().PlayerModel;
        // No collection has a count of -1, so the last assertion also fails if no level is
        // published.
        var countWhenPublished = -1;
        // R3 hands a new subscriber the current value at once, here the null from before the first
        // frame. Skip(1) drops it, so the count is taken only when a level is published.
        game.Resolve<LevelsAdapter>().CurrentLevel.Skip(1).Subscribe(_ => countWhenPublished = model.Characteristics.Count);

        game.Step();

        Assert.Equal(3, countWhenPublished);
    }

    [Fact]
    public void A_reload_rebuilds_the_container_and_the_models_and_runs_the_start_up_again()
    {
        using var game = new GameTestHost();
        game.Step();
        var firstContainer = game.Container;
        var firstAdapter = game.Resolve<PlayerAdapter>();

        // The request is followed by one frame, after which the new container and adapter are in
        // place but the characteristics are still empty. They arrive in the frame after that, as
        // on a first start.
        game.Host.Scenes.LoadSceneAsync(0);
        game.Step();

        Assert.NotSame(firstContainer, game.Container);
        var adapter = game.Resolve<PlayerAdapter>();
        Assert.NotSame(firstAdapter, adapter);
        Assert.Empty(adapter.PlayerModel.Characteristics);
        game.Step();
        Assert.Equal(3, adapter.PlayerModel.Characteristics.Count);
        // The old container refuses to resolve after the reload, so a reference to it must not be
        // kept across scene loads.
        Assert.Throws<ResolutionException>(() => firstContainer.Resolve<DataManager>());
    }

    [Fact]
    public void The_shipped_content_wires_the_calculator_and_the_slime()
    {
        using var game = new GameTestHost();
        var adapter = game.Resolve<PlayerAdapter>();
        var calculator = game.Resolve<Calculator>();

        Assert.Same(game.Scene, adapter.PlayerEntity.Scene);
        Assert.Equal(11, adapter.PlayerEntity.Bones.Length);
        Assert.InRange(calculator.Calculate<CharacteristicEnum, float>(CharacteristicEnum.HookRange, 0), 8f, 12f);
        Assert.True(calculator.Calculate<CharacteristicEnum, float>(CharacteristicEnum.HookForce, 0) > 0f);
    }
}
