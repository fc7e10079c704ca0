/*
 * Plays shipped maps through PlayFixture until the slime wins or dies, then uses the window
 * buttons and checks where play resumes. A test brings about the catch or the death, runs the game
 * clock until the matching window opens, clicks, and compares level, map, slime state and the
 * reported lines. Wins come from the portal, losses from a damaging wall or from bodies whose
 * velocity is not a number. Each test owns its fixture, so no level progress or ad state passes
 * from one to the next. Levels and maps are counted from zero here, while the reported
 * level_number is one higher.
 */
using System.Numerics;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>Winning at the portal, and the win and lose windows leading on to the next map, a retry or a skip.</summary>
public sealed class PortalAndWindowsTests
{
    /// <summary>
    /// Looked up by name, yet the tests below also need this index to be 0: they expect
    /// level_number 1 while playing it and level 1 after Continue.
    /// </summary>
    private static readonly int FirstHookMap = ShippedMaps.IndexOf("first-hook");
    private static readonly int HotFloorMap = ShippedMaps.IndexOf("hot-floor");

    /// <summary>Puts the slime into the portal of the open map.</summary>
    private static void DropIntoPortal(PlayFixture play) => play.PlaceAt(play.Map.FinishPoint.Position);

    [Fact]
    public void Touching_the_portal_reports_one_win_draws_the_slime_in_and_opens_the_win_window_three_seconds_later()
    {
        // The fixture is disposed at the end of the test, even when an assertion throws.
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();

        DropIntoPortal(play);
        Assert.True(play.RunUntil(() => play.Model.IsInPortal, 1f), "the portal caught the slime");
        // Taken as soon as the catch is seen, because the 3 second delay of the win window is
        // measured from here.
        var caught = play.Game.Host.Clock.Time;
        Assert.True(play.Manager.IsInPortal);

        // A second catch while in the portal changes nothing.
        play.Model.PortalCatchAction!.Invoke();
        // Gives the slime time to be drawn in and hidden, and gives the repeated catch time to
        // report a second finish if it were not ignored.
        play.Game.AdvanceSeconds(0.4f);
        var finish = Assert.Single(play.Finishes);
        Assert.Contains("level_number:int=1,", finish);
        Assert.EndsWith("result:string=win}", finish);
        Assert.False(play.Slime.Armature.ActiveSelf);
        // Distance is compared with a tolerance, since the pull ends near the portal's position
        // and not necessarily on the exact same floats.
        Assert.True(Vector3.Distance(play.Map.FinishPoint.Position, play.Root) < 0.05f, $"drawn into the portal, at {play.Root}");

        var win = play.WinWindow;
        Assert.True(play.RunUntil(() => win.IsOpen, 3f));
        // RunUntil alone would accept a window as late as 3.4 s after the catch, as 0.4 s had
        // already passed when it began. This check narrows that to between 2.95 and 3.05 s.
        Assert.True(Math.Abs(play.Game.Host.Clock.Time - caught - 3.0) < 0.05, $"the win window opened {play.Game.Host.Clock.Time - caught} s after the catch");
        // Checked again once the window is open, so opening it must not report the win a second
        // time.
        Assert.Single(play.Finishes);
    }

    [Fact]
    public void A_slime_whose_bones_blow_up_to_no_number_never_wins()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();

        // The physics blows up: every bone's place stops being a number, which no overlap or
        // distance test may take for "at the portal".
        var bones = play.Slime.Bones.Select(b => b.GetComponent<Gloop.Engine.Physics.Rigidbody>()!).ToArray();
        // One NaN component is enough: integrating the velocity makes the position NaN too, and
        // comparisons with NaN come out false.
        foreach (var bone in bones) bone.Velocity = new Vector3(float.NaN, float.NaN, 0f);
        // Longer than the 3 seconds between a catch and the win window, so a false win would have
        // had time to show up in all the checks below.
        play.Game.AdvanceSeconds(4f);

        // Guards the test itself: unless more than half of the bones have really lost their
        // position, the checks for no win would pass without proving anything.
        Assert.True(bones.Count(b => !float.IsFinite(b.Position.X)) > bones.Length / 2, "the bones blew up: " + string.Join(", ", bones.Select(b => b.Position)));
        Assert.False(play.Model.IsInPortal);
        Assert.False(play.Manager.IsInPortal);
        // Only a win is ruled out. A loss may be reported, because a slime that comes apart dies.
        Assert.DoesNotContain(play.Finishes, f => f.EndsWith("result:string=win}", StringComparison.Ordinal));
        Assert.False(play.WinWindow.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slime_blown_apart_by_the_physics_dies_and_after_the_lose_window_plays_on_whole(bool skip)
    {
        using var play = new PlayFixture(FirstHookMap);
        // Needed by the skip case, where the button leads to a rewarded video. The repeat case
        // does not use it.
        play.Ads.RewardedAds.Ready = true;
        play.Settle();

        // The physics blows up: within a step every body of the slime is nowhere.
        foreach (var bone in play.Physics.Rigidbodies.Skip(1)) bone.Velocity = new Vector3(float.NaN, float.NaN, 0f);
        // Read before the next step, so the time until death is noticed counts towards the delay
        // checked below, which is why the tolerance there is 0.1 s.
        var blown = play.Game.Host.Clock.Time;
        Assert.True(play.RunUntil(() => play.Manager.IsDead, 0.1f), "the slime that came apart died");
        Assert.True(play.Physics.HasComeApart);
        Assert.True(play.Model.Kill.Value);
        Assert.EndsWith("result:string=lose}", Assert.Single(play.Finishes));
        Assert.False(play.Slime.Armature.ActiveSelf);
        var lose = play.LoseWindow;
        Assert.True(play.RunUntil(() => lose.IsOpen, 1.5f), "the lose window opened");
        Assert.True(Math.Abs(play.Game.Host.Clock.Time - blown - 1.0) < 0.1, $"the lose window opened {play.Game.Host.Clock.Time - blown} s after the blow-up");

        if (skip)
        {
            lose.SkipLevelButton.Click();
            // The reward, not the click, moves play on, so the test raises it by hand in place of
            // a watched video.
            play.Ads.RewardedAds.RaiseReward("skipping_level");
            Assert.Equal(FirstHookMap + 1, play.Map.MapIndex);
        }
        else
        {
            lose.RepeatButton.Click();
            // Repeat reloads the scene, which takes effect over two frames. Skip opens the next
            // map in the same scene and needs no step before it is checked.
            play.Game.Step(2);
            Assert.Equal(FirstHookMap, play.Map.MapIndex);
        }

        // Whole again at the spawn point: every body a bone's reach from the root, and the map's floor holds it.
        Assert.False(play.Manager.IsDead);
        Assert.False(play.Physics.HasComeApart);
        Assert.True(Vector3.Distance(play.Map.SpawnPoint.Position, play.Root) < 0.2f, $"at the spawn point, at {play.Root}");
        // Settling runs the physics again, so the checks after it show that the restored bodies
        // stay together and not only that they were put back once.
        play.Settle();
        Assert.False(play.Physics.HasComeApart);
        Assert.All(play.Physics.Rigidbodies, rb => Assert.True(Vector3.Distance(rb.Position, play.Root) < 0.6f, $"{rb.GameObject.Name} at {rb.Position}, the root at {play.Root}"));
        // A held slime is parented to the wall it rests on, so its parent tells which wall caught
        // it. This relies on the floor being the first wall model of both maps.
        Assert.Same(play.Map.WallModels[0].Entity.Transform, play.Slime.Transform.Parent);
        Assert.False(play.Model.Kill.Value);
    }

    /// <summary>
    /// The argument is a zero-based index: 2 is the third level, which shows no ad, and 3 is the
    /// fourth, which does.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_win_asks_for_an_interstitial_only_from_the_fourth_level_on(int level, bool asked)
    {
        using var play = new PlayFixture(level);
        // With an ad ready, an empty list in the first case must come from the level rule and not
        // from a lack of ads.
        play.Ads.Interstitials.Ready = true;
        // Past the ads' interval, so that nothing but the level decides.
        play.Game.AdvanceSeconds(31f);

        DropIntoPortal(play);
        Assert.True(play.RunUntil(() => play.Model.IsInPortal, 1f));

        // Read right after the catch, without waiting for the win window, so the request has to be
        // made as the slime enters the portal.
        Assert.Equal(asked ? new[] { "level_end" } : Array.Empty<string>(), play.Ads.Interstitials.Shown);
    }

    [Fact]
    public void Continue_opens_the_next_map_with_the_slime_out_of_the_portal_at_its_spawn_point()
    {
        using var play = new PlayFixture(FirstHookMap);
        play.Settle();
        // Hooked to the ceiling when the portal catches it.
        play.Fire(new Vector2(0.3f, 1f));
        Assert.True(play.RunUntil(() => play.Model.HookedWall.Value is not null, 2f));
        // The catch is sent straight to the portal's model instead of moving the slime there, so
        // the slime is still hooked when it arrives.
        play.Game.Resolve<LootAdapter>().GetLootByType<LootPortalModel>()!.Collided.OnNext(play.Slime);
        var win = play.WinWindow;
        Assert.True(play.RunUntil(() => win.IsOpen, 4f));
        // The Continue button stays inactive for LoadingDuration after the window opens, so the
        // click has to wait for it. The extra 0.1 s allows for frame rounding.
        Assert.True(play.RunUntil(() => win.ContinueButton.GameObject.ActiveSelf, win.LoadingDuration + 0.1f));

        win.ContinueButton.Click();
        play.Game.Step();

        Assert.Equal(1, play.Levels.Level);
        Assert.Equal(1, play.Map.MapIndex);
        Assert.False(play.Model.IsInPortal);
        Assert.False(play.Manager.IsInPortal);
        // The hook was attached when the portal caught the slime, so this fails if the old map's
        // wall is carried over to the new one.
        Assert.Null(play.Model.HookedWall.Value);
        Assert.True(play.Slime.Armature.ActiveSelf);
        Assert.True(Vector3.Distance(play.Map.SpawnPoint.Position, play.Root) < 0.2f, $"at the spawn point, at {play.Root}");
        // The last level_start line is the one for the new map: index 1 is reported as level 2.
        Assert.StartsWith("level_start {level_number:int=2", play.Reporter.Lines.Last(l => l.StartsWith("level_start", StringComparison.Ordinal)));

        // The slime plays on the new map: the floor holds it, and the portal catches it again there.
        play.Settle();
        Assert.Same(play.Map.WallModels[0].Entity.Transform, play.Slime.Transform.Parent);
        DropIntoPortal(play);
        Assert.True(play.RunUntil(() => play.Model.IsInPortal, 1f));
        // One finish for each map, which shows that the guard against repeated catches is lifted
        // when the next map opens.
        Assert.Equal(2, play.Finishes.Count);
    }

    [Fact]
    public void Repeat_after_a_loss_reloads_the_same_level_with_a_new_slime_at_the_spawn_point()
    {
        using var play = new PlayFixture(HotFloorMap);
        var manager = play.Manager;
        // Starts the slime 2.5 units above the damaging wall, so it dies by falling onto it as it
        // would in play.
        play.PlaceAt(play.Wall(WallType.Damaging).Entity.Transform.Position + new Vector3(0f, 2.5f, 0f));
        var lose = play.LoseWindow;
        Assert.True(play.RunUntil(() => lose.IsOpen, 3f));

        lose.RepeatButton.Click();
        // The reload at the end of this frame, then the new scene's first frame, which opens the map.
        play.Game.Step(2);

        // A different manager instance shows that the scene was really rebuilt, not just reset in
        // place.
        Assert.NotSame(manager, play.Manager);
        Assert.False(play.Manager.IsDead);
        Assert.Equal(HotFloorMap, play.Levels.Level);
        Assert.Equal(HotFloorMap, play.Map.MapIndex);
        Assert.True(play.Slime.Armature.ActiveSelf);
        Assert.True(Vector3.Distance(play.Map.SpawnPoint.Position, play.Root) < 0.2f, $"at the spawn point, at {play.Root}");
        Assert.Single(play.Finishes);
        // The same level number is reported twice, once for the first try and once for the retry,
        // while the loss is reported only once.
        Assert.Equal(2, play.Reporter.Lines.Count(l => l.StartsWith($"level_start {{level_number:int={HotFloorMap + 1},", StringComparison.Ordinal)));
    }

    [Fact]
    public void Skip_after_a_loss_shows_a_rewarded_video_and_its_reward_advances_and_respawns_the_slime_on_the_next_map()
    {
        using var play = new PlayFixture(HotFloorMap);
        play.Ads.RewardedAds.Ready = true;
        play.PlaceAt(play.Wall(WallType.Damaging).Entity.Transform.Position + new Vector3(0f, 2.5f, 0f));
        var lose = play.LoseWindow;
        Assert.True(play.RunUntil(() => lose.IsOpen, 3f));

        lose.SkipLevelButton.Click();
        Assert.Equal(new[] { "skipping_level" }, play.Ads.RewardedAds.Shown);
        // Showing the video must not advance the level. Only the reward raised next may do so.
        Assert.Equal(HotFloorMap, play.Levels.Level);
        play.Ads.RewardedAds.RaiseReward("skipping_level");

        Assert.Equal(HotFloorMap + 1, play.Levels.Level);
        // No frame is stepped after the reward, so the next map has to be open by the time
        // RaiseReward returns.
        Assert.Equal(HotFloorMap + 1, play.Map.MapIndex);
        Assert.False(lose.IsOpen);
        Assert.False(play.Manager.IsDead);
        Assert.False(play.Model.Kill.Value);
        Assert.True(play.Hook.ShootEnabled);
        Assert.True(play.Slime.Armature.ActiveSelf);
        // Much tighter than the 0.2 used elsewhere, because no physics step has yet had a chance
        // to move the slime.
        Assert.True(Vector3.Distance(play.Map.SpawnPoint.Position, play.Root) < 0.01f, $"at the new spawn point, at {play.Root}");
        // The loss was reported earlier, so the skip is looked for in the last entry.
        Assert.EndsWith("result:string=skip}", play.Finishes[^1]);

        // The respawned slime lands and is held by the new map's floor.
        play.Settle();
        Assert.Same(play.Map.WallModels[0].Entity.Transform, play.Slime.Transform.Parent);
    }
}
