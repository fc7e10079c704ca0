/*
 * Plays one pass from death to the next level in a single GameHost with an in-memory store and no
 * window. Time moves only through Advance, which ticks the host in steps of a sixtieth of a
 * second. The slime is put above a damaging wall and dies, the lose window's skip button opens the
 * house video, and the checks then bracket the moment of the reward. Every step builds on the
 * state the one before it left, so the order matters.
 */
using System.Numerics;
using Gloop.Desktop.Ads;
using Gloop.Engine;
using Gloop.Engine.Composition;
using Gloop.Engine.Content;
using Gloop.Engine.Storage;
using Gloop.Game;
using Gloop.Game.Ads.Connectivity;
using Gloop.Game.Ads.Mediation;
using Gloop.Game.Levels.Adapters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Managers;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;
using Gloop.Game.Walls.Adapters;
using Gloop.Game.Walls.Models;

namespace Gloop.Desktop.Tests.EndToEnd;

/// <summary>Skipping a lost level on the desktop: the house rewarded video plays, and its reward moves the slime on to the next map.</summary>
public sealed class SkipWithHouseAdTests
{
    private const float Frame = 1f / 60f;
    private static readonly int HotFloorLevel = ShippedMaps.IndexOf("hot-floor");

    [Fact]
    public void Skip_plays_the_house_rewarded_video_and_its_reward_advances_the_level_and_respawns_the_slime_at_the_new_spawn_point()
    {
        using var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        var house = new HouseAdMediation(host, HouseAdsConfig.Load(host.Content));
        host.Services.Register<IAdMediation>(house);
        host.Services.Register<IConnectivityProbe>(OfflineConnectivityProbe.Instance);
        GameBootstrap.Boot(host, new BootOptions { StartLevel = HotFloorLevel });
        // Finds the container through the active scene at each call, so it can be used only once
        // Boot has made a scene active.
        T Resolve<T>() => SceneContext.Of(host.Scenes.Active!)!.Container.Resolve<T>();
        void Advance(float seconds)
        {
            // Rounds up to whole frames, so no less than the asked time passes: 2.5 seconds is 150
            // ticks.
            for (var i = 0; i < (int)MathF.Ceiling(seconds / Frame); i++) host.Tick(Frame);
        }

        // The ads service starts and loads its video meanwhile.
        Advance(3f);
        var walls = Resolve<WallsAdapter>();
        var hot = walls.CurrentMapModel.Value!.WallModels.First(w => w.Type == WallType.Damaging);
        Resolve<PlayerAdapter>().PlayerModel.CurrentPosition.OnNext(hot.Entity.Transform.Position + new Vector3(0f, 2.5f, 0f));
        Advance(2.5f);
        var lose = Resolve<WindowsManager>().GetWindow<LooseWindow, LooseWindowArguments>()!;
        Assert.True(lose.IsOpen);
        Assert.True(Resolve<PlayerManager>().IsDead);

        lose.SkipLevelButton.Click();
        var video = house.OpenOverlay;
        Assert.NotNull(video);
        Assert.Equal(HouseAdKind.Rewarded, video.Kind);
        // Half a second before the video's end the level must not have changed. The next 0.7
        // seconds end 0.2 past it, so the reward has to arrive inside that window.
        Advance(house.Config.VideoSeconds - 0.5f);
        Assert.Equal(HotFloorLevel, Resolve<LevelsAdapter>().Level);

        Advance(0.7f);
        Assert.Equal(HotFloorLevel + 1, Resolve<LevelsAdapter>().Level);
        Assert.False(lose.IsOpen);
        Assert.False(Resolve<PlayerManager>().IsDead);
        var map = walls.CurrentMapModel.Value!;
        Assert.Equal(HotFloorLevel + 1, map.MapIndex);
        var slime = Resolve<PlayerAdapter>().PlayerEntity;
        Assert.True(slime.Armature.ActiveSelf);
        Assert.True(Vector3.Distance(map.SpawnPoint.Position, slime.Root.Transform.Position) < 0.5f);

        video.CloseButton.Click();
        Advance(1.5f);
        Assert.Null(house.OpenOverlay);
        // The slime hangs under the first wall of the new map, so it moved there in the hierarchy
        // as well as in position.
        Assert.Same(map.WallModels[0].Entity.Transform, slime.Transform.Parent);
    }
}
