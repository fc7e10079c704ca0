/*
 * Runs the tutorial and hint controllers inside full game hosts and checks what is visible after
 * each player action. Some tests publish clicks or set the player model's shape values directly,
 * while the box test fires the slime and waits for the physics to swallow the box. The hint tests
 * build their own maps in an ArenaContent folder and let PlayFixture settle before looking for the
 * hints. Whether the first-play tutorial is over is kept in the key-value store, so sharing a
 * store between hosts imitates a second launch.
 */
using System.Numerics;
using Gloop.Engine.Storage;
using Gloop.Game.Input.Adapters;
using Gloop.Game.Input.Models;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.EndToEnd;
using Gloop.Game.Tutorials;
using Gloop.Game.Tutorials.Controllers;

namespace Gloop.Game.Tests.Tutorials;

/// <summary>The first-play tutorial and the two-step hints, in the real scene 0.</summary>
public sealed class TutorialTests
{
    private static TutorialController FirstPlay(GameTestHost game) => game.Scene.FindAll<TutorialController>().Single();

    [Fact]
    public void The_first_play_hint_shows_until_the_first_press_on_the_joystick_and_never_again()
    {
        // Both hosts use this store, so the second one starts with the end key that the first one
        // wrote.
        var store = new MemoryKeyValueStore();
        using (var game = new GameTestHost(store))
        {
            game.Step(2);
            var tutorial = FirstPlay(game);
            Assert.True(tutorial.TutorialCanvas!.Enabled);
            Assert.True(tutorial.IsListening);
            // Waiting alone must not dismiss the hint, so 30 idle frames pass before the press.
            game.Step(30);
            Assert.True(tutorial.TutorialCanvas.Enabled);

            new JoystickDriver(game).Press();
            Assert.False(tutorial.TutorialCanvas.Enabled);
            Assert.Equal(1, store.GetInt(TutorialController.TutorialEndKey));
            // The press that dismissed it aims as any press does.
            Assert.True(game.Resolve<PlayerAdapter>().PlayerModel.IsAiming.Value);
        }

        using var again = new GameTestHost(store);
        again.Step(2);
        Assert.False(FirstPlay(again).TutorialCanvas!.Enabled);
        Assert.False(FirstPlay(again).IsListening);
    }

    [Fact]
    public void With_the_tutorial_over_the_canvas_keeps_its_authored_state_and_nothing_listens()
    {
        var store = new MemoryKeyValueStore();
        // The key is written before the host exists, so the controller finds the tutorial already
        // over on its first frame.
        store.SetInt(TutorialController.TutorialEndKey, 1);
        using var game = new GameTestHost(store);
        var tutorial = FirstPlay(game);
        // Authored on: with the key at 1 the controller leaves it so.
        tutorial.TutorialCanvas!.Enabled = true;
        game.Step(2);
        Assert.True(tutorial.TutorialCanvas.Enabled);
        Assert.False(tutorial.IsListening);
    }

    [Fact]
    public void The_click_current_when_the_tutorial_subscribes_does_not_dismiss_it_the_next_does()
    {
        using var game = new GameTestHost();
        // Click holds a current value that a new subscriber would receive at once, so the test can
        // plant one before the controller subscribes.
        var clicks = game.Resolve<InputAdapter>().InputModel.Click;
        // A click is current before the first frame, when the controller subscribes.
        clicks.OnNext(new Click { Key = ClickKey.PointerUp });
        game.Step(2);
        var tutorial = FirstPlay(game);
        Assert.True(tutorial.TutorialCanvas!.Enabled);

        // OnNext publishes even when the value equals the current one, so the same click sent
        // again counts as a new one.
        clicks.OnNext(clicks.Value);
        Assert.False(tutorial.TutorialCanvas.Enabled);
        // Later clicks do it again, to no visible effect.
        clicks.OnNext(clicks.Value);
        Assert.False(tutorial.TutorialCanvas.Enabled);
    }

    [Fact]
    public void The_hints_go_to_their_second_step_on_a_swallow_and_stay_there_when_it_is_spat()
    {
        using var game = new GameTestHost();
        game.Step();
        var model = game.Resolve<PlayerAdapter>().PlayerModel;
        var throwing = game.Scene.FindAll<ThrowTutorial>().Single();
        var enemy = game.Scene.FindAll<EnemyTutorial>().Single();
        Assert.Equal((true, false), (throwing.Step1!.ActiveSelf, throwing.Step2!.ActiveSelf));
        Assert.Equal((true, false), (enemy.Step1!.ActiveSelf, enemy.Step2!.ActiveSelf));

        // A false flag with a new position is a change of value but not a swallow, so the enemy
        // hint must stay on its first step.
        model.StickmanShape.Value = (false, new Vector3(1, 2, 0));
        Assert.False(enemy.OnSecondStep);
        // Both shapes go true and then false again, a swallow and a spit for each hint; going back
        // to false must not bring the first step back.
        model.BoxShape.Value = true;
        model.StickmanShape.Value = (true, Vector3.Zero);
        model.BoxShape.Value = false;
        model.StickmanShape.Value = (false, Vector3.Zero);

        Assert.Equal((false, true), (throwing.Step1.ActiveSelf, throwing.Step2.ActiveSelf));
        Assert.Equal((false, true), (enemy.Step1.ActiveSelf, enemy.Step2.ActiveSelf));
    }
}

/// <summary>The throw hint on a map with a box: the real slime hooks, swallows and spits the box.</summary>
public sealed class ThrowHintTests : IDisposable
{
    /// <summary>
    /// This map lists no box and no stickman, so neither hint has anything to point at.
    /// </summary>
    private const string Plain = """
        {
          "name": "Plain",
          "spawn": [0, 1],
          "finish": { "position": [0, 16] },
          "camera": { "min": [-12, -3], "max": [12, 20] },
          "walls": [ { "type": "Freeze", "position": [0, -0.5], "size": [22, 1] } ]
        }
        """;

    /// <summary>
    /// The box map is the one open at the start, and moving on one level reaches the plain map.
    /// </summary>
    private readonly ArenaContent _content = new(("00-one-box.json", TestMaps.OneBox), ("01-plain.json", Plain));
    private readonly PlayFixture _play;

    public ThrowHintTests()
    {
        // The field initializer has already written the content folder by now, so the game can
        // load its maps from it.
        _play = new PlayFixture(contentRoot: _content.Root);
        _play.Settle();
    }

    public void Dispose()
    {
        // The game goes first, because it was loaded from the folder that the second call removes.
        _play.Dispose();
        _content.Dispose();
    }

    private LootHintsController Hints => _play.Game.Scene.FindAll<LootHintsController>().Single();

    private static Vector2 Right => new(1f, 0f);

    [Fact]
    public void On_a_map_with_a_box_the_hint_points_at_it_moves_on_when_it_is_swallowed_and_goes_when_it_is_spat()
    {
        var hints = Hints;
        var tutorial = hints.ThrowTutorial!;
        // The model list can hold boxes that are not in play, so only one active in the hierarchy
        // is taken.
        var box = _play.Game.Resolve<LootAdapter>().LootModels.OfType<LootBoxModel>().First(b => b.LootEntity.GameObject.ActiveInHierarchy);
        Assert.True(hints.IsThrowHintShown);
        Assert.False(hints.IsEnemyHintShown, "no stickman on this map");
        Assert.True(tutorial.Step1!.ActiveInHierarchy);

        // The marker is above the box on screen.
        var marker = hints.Markers!.Follows.Single().Elements.Single();
        Assert.True(marker.GameObject.ActiveInHierarchy);
        var camera = Engine.Rendering.Camera.FindMain(_play.Game.Host)!;
        var boxOnScreen = camera.WorldToScreenPoint(box.LootEntity.Transform.Position);
        // Positions are compared in screen units: within 5 sideways, and more than 20 higher, with
        // Y growing upwards.
        Assert.InRange(marker.Transform.Position.X - boxOnScreen.X, -5f, 5f);
        Assert.True(marker.Transform.Position.Y > boxOnScreen.Y + 20f, $"marker at {marker.Transform.Position}, box at {boxOnScreen}");

        _play.Fire(Right);
        // The swallow comes from the real shot, so its frame is not fixed; the wait ends as soon
        // as BoxShape is true, or fails after 3 seconds.
        Assert.True(_play.RunUntil(() => _play.Model.BoxShape.Value, 3f), "the box was never swallowed");
        _play.Game.Step(2);
        Assert.True(tutorial.Step2!.ActiveInHierarchy);
        Assert.False(marker.GameObject.ActiveSelf, "the marker goes with the box");

        // With the box inside, the next shot spits it out, here to the left and slightly up.
        _play.Fire(new Vector2(-1f, 0.2f));
        _play.Game.Step(3);
        Assert.False(_play.Model.BoxShape.Value);
        Assert.False(hints.IsThrowHintShown);
        // The hint is hidden as a whole, while the tutorial beneath it stays on its second step.
        Assert.True(tutorial.OnSecondStep);
    }

    [Fact]
    public void A_map_without_a_box_shows_no_hint()
    {
        // Leaves the box map for the plain one; the settling time lets the new map take effect
        // before the hints are read.
        _play.Levels.OnNext();
        _play.Settle(0.5f);
        Assert.False(Hints.IsThrowHintShown);
        Assert.False(Hints.IsEnemyHintShown);
    }
}

/// <summary>The enemy hint on a map with a stickman: shown with a marker over it, and over once the stickman swallowed has been spat.</summary>
public sealed class EnemyHintTests
{
    [Fact]
    public void On_a_map_with_a_stickman_the_hint_points_at_it_until_the_stickman_swallowed_is_spat()
    {
        using var content = new ArenaContent(("00-guard.json", TestMaps.Stickmen((-4f, "left"))));
        using var play = new PlayFixture(contentRoot: content.Root);
        play.Settle();
        var hints = play.Game.Scene.FindAll<LootHintsController>().Single();
        Assert.True(hints.IsEnemyHintShown);
        Assert.False(hints.IsThrowHintShown);
        var marker = hints.Markers!.Follows.Single().Elements.Single();
        var stickman = play.Game.Resolve<LootAdapter>().LootModels.OfType<LootStickmanModel>().Single(s => s.LootEntity.GameObject.ActiveInHierarchy);
        // A stickman is measured at its body, not at the entity's own transform, and the marker
        // must line up with that point.
        var onScreen = Engine.Rendering.Camera.FindMain(play.Game.Host)!.WorldToScreenPoint(stickman.LootEntity.Body!.Position);
        Assert.InRange(marker.Transform.Position.X - onScreen.X, -5f, 5f);

        // The swallow is set on the model directly, so this test depends on no shot or collision.
        play.Model.StickmanShape.Value = (true, stickman.LootEntity.Body.Position);
        play.Game.Step(2);
        Assert.True(hints.EnemyTutorial!.Step2!.ActiveInHierarchy);
        Assert.False(marker.GameObject.ActiveSelf);
        // No frame is stepped after the spit: the hint must go as soon as the value changes.
        play.Model.StickmanShape.Value = (false, Vector3.Zero);
        Assert.False(hints.IsEnemyHintShown);
    }
}
