/*
 * Plays the real game through PlayFixture and checks which sound names reach a recording backend,
 * in what order and how often. The tests that play bring the scene to a known state, clear the
 * recorded list, cause one event and compare only what was heard after the clearing. Time has to
 * be stepped between cause and check, because flights, pulls and end windows take frames to
 * happen. The last test plays nothing and compares the names in GameSounds with the shipped
 * catalogue and its files.
 */
using System.Numerics;
using Gloop.Engine.Audio;
using Gloop.Game.Audio;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Tests.EndToEnd;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.Audio;

/// <summary>The sounds of the real game, heard through a recording backend while it is played with the joystick.</summary>
public sealed class GameSoundsTests
{
    /// <summary>
    /// Both rows run on map 0: a shot straight down from (-2.5, 4) meets the Freeze wall, and one
    /// to the right from (0, 0.6) meets the Slick wall.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 4f, 0f, -1f, WallType.Freeze)]
    [InlineData(0f, 0.6f, 1f, 0f, WallType.Slick)]
    public void A_shot_that_strikes_a_wall_plays_the_shot_then_that_walls_strike_and_the_pull_once_each(float fromX, float fromY, float x, float y, WallType kind)
    {
        using var play = new PlayFixture(0);
        play.PlaceAt(new Vector3(0f, 0.6f, 0f));
        play.Settle();
        // No settling follows this second placing, so the shot leaves from the given point. What
        // sounded while the slime was being placed is cleared before firing.
        play.PlaceAt(new Vector3(fromX, fromY, 0f));
        play.Sounds.Played.Clear();

        play.Fire(new Vector2(x, y));
        Assert.True(play.RunUntil(() => play.Model.HookedWall.Value is not null, 2f), "the hook struck a wall");
        play.Settle(0.5f);

        // Cracks are filtered out, but the rest must match exactly, so a strike or pull heard
        // twice fails the test.
        Assert.Equal([GameSounds.Shot, GameSounds.Strike(kind), GameSounds.Pull], play.Sounds.Effects.Where(n => n != GameSounds.Crack));
    }

    [Fact]
    public void Under_the_pause_the_game_makes_no_sound_but_buttons_do_and_the_music_goes_on()
    {
        using var play = new PlayFixture(0);
        play.Settle(0.2f);
        Assert.Equal(GameSounds.Music, play.Sounds.Music);
        play.Sounds.Played.Clear();
        var clock = play.Game.Host.Clock;

        // With a time scale of zero the steps below pass no game time, yet the window's button
        // must still respond and sound.
        clock.TimeScale = 0f;
        play.Model.StarShapeAction?.Invoke();
        play.Model.Kill.Value = true;
        // A gesture under the pause: the stick still moves, but no step of the game runs to fire.
        var driver = play.Driver;
        driver.Press();
        play.Game.Step(30);
        Assert.Empty(play.Sounds.Effects);

        play.LoseWindow.RepeatButton.Click();
        Assert.Equal([GameSounds.Button], play.Sounds.Effects);
        Assert.Equal(GameSounds.Music, play.Sounds.Music);

        clock.TimeScale = 1f;
        play.Model.StarShapeAction?.Invoke();
        // Only the second star request is heard, and it sounds within the call itself, as no frame
        // is stepped after time is switched on again.
        Assert.Equal([GameSounds.Button, GameSounds.Star], play.Sounds.Effects);
    }

    [Theory]
    [InlineData(false, new[] { GameSounds.Death, GameSounds.Lose })]
    [InlineData(true, new[] { GameSounds.Portal, GameSounds.Win })]
    public void The_end_of_a_level_sounds_once_when_it_happens_and_once_when_its_window_opens(bool won, string[] sounds)
    {
        using var play = new PlayFixture(ShippedMaps.IndexOf("hot-floor"));
        play.Game.Step();
        play.Sounds.Played.Clear();
        // The end is caused directly, by pushing the slime through the portal's Collided or by
        // giving the damaging wall a bone, so no shot has to be aimed.
        if (won) play.Game.Resolve<LootAdapter>().GetLootByType<LootPortalModel>()!.Collided.OnNext(play.Slime);
        else play.Wall(WallType.Damaging).CollidedBone.Value = play.Slime.Bones[0];
        play.Game.AdvanceSeconds(3.5f);

        Assert.True(won ? play.WinWindow.IsOpen : play.LoseWindow.IsOpen);
        // The filter keeps only the two expected names. Other sounds may occur in between, but a
        // repeat or a swapped order still fails.
        Assert.Equal(sounds, play.Sounds.Effects.Where(sounds.Contains));
    }

    [Fact]
    public void A_hooked_box_is_swallowed_with_its_sound_and_spat_with_another_and_the_spit_is_no_shot()
    {
        using var content = new ArenaContent(("00-one-box.json", TestMaps.OneBox));
        using var play = new PlayFixture(contentRoot: content.Root);
        play.Settle();
        play.Sounds.Played.Clear();
        var loot = play.Game.Resolve<LootAdapter>();

        play.Fire(new Vector2(1f, 0f));
        Assert.True(play.RunUntil(() => loot.CollidedLootModel is not null, 3f), "the box reached the slime");
        play.Settle(1f);
        // The whole list is compared, so hooking a box must give neither a wall strike nor a pull.
        Assert.Equal([GameSounds.Shot, GameSounds.Swallow], play.Sounds.Effects);

        play.Fire(new Vector2(0f, 1f));
        play.Settle(0.5f);
        // Other sounds may follow the spit, hence Take(3); the next check then makes sure that no
        // second shot is among them.
        Assert.Equal([GameSounds.Shot, GameSounds.Swallow, GameSounds.Spit], play.Sounds.Effects.Take(3));
        Assert.Single(play.Sounds.Effects, n => n == GameSounds.Shot);
    }

    [Fact]
    public void Every_sound_the_game_names_is_in_the_shipped_catalogue_with_its_file()
    {
        var content = new Engine.Content.ContentLibrary(Engine.Content.ContentLibrary.DefaultRoot);
        var catalogue = SoundsConfig.Load(content);
        // GetFields returns the public fields, and the cast needs each of them to be a string. The
        // strike names come from a method, so they are added by calling it for every wall type.
        var names = typeof(GameSounds).GetFields().Select(f => (string)f.GetValue(null)!)
            .Concat(Enum.GetValues<WallType>().Select(GameSounds.Strike));
        foreach (var name in names)
        {
            Assert.True(catalogue.Sounds.TryGetValue(name, out var sound), $"'{name}' is in sounds.json");
            Assert.True(File.Exists(content.PathOf(Path.Combine(SoundsConfig.Folder, sound.File))), $"{sound.File} exists");
            // This works both ways: the music must loop, and a looping flag on any other named
            // sound fails.
            Assert.Equal(name == GameSounds.Music, sound.Loop);
        }
    }
}
