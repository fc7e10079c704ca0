/*
 * Tests the path from a touch on the exit portal to the win window in the running game. The
 * constructor puts in a haptics counter before boot, then logs the clock time of each
 * PortalCatchAction and keeps the win window. Tests push entities into the portal's Collided
 * stream and step the game until the window opens.
 */
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;

namespace Gloop.Game.Tests.LootBehaviours;

/// <summary>The one exit portal of the real game scene.</summary>
public sealed class PortalTests : IDisposable
{
    private readonly CountingHaptics _haptics = new();
    private readonly GameTestHost _game;
    private readonly List<double> _catches = new();
    private readonly WinWindow _winWindow;

    public PortalTests()
    {
        _game = new GameTestHost(beforeBoot: host => host.Haptics = _haptics);
        _game.Step();
        _game.Resolve<PlayerAdapter>().PlayerModel.PortalCatchAction += () => _catches.Add(Now);
        _winWindow = _game.Resolve<WindowsManager>().GetWindow<WinWindow, WinWindowArguments>()!;
    }

    public void Dispose() => _game.Dispose();

    private double Now => _game.Host.Clock.Time;

    private LootPortalModel Portal => _game.Resolve<LootAdapter>().GetLootByType<LootPortalModel>()!;

    private Entity Slime => _game.Resolve<PlayerAdapter>().PlayerEntity;

    /// <summary>
    /// Returns elapsed game time, not real time. A result equal to the limit means the window
    /// stayed shut, which the box and ragdoll test relies on when it expects 5.
    /// </summary>
    private double SecondsUntilWinWindow(double limit = 5)
    {
        var start = Now;
        while (!_winWindow.IsOpen && Now - start < limit) _game.Step();
        return Now - start;
    }

    [Fact]
    public void The_slime_is_caught_once_and_the_win_window_opens_three_seconds_later()
    {
        Assert.False(_winWindow.IsOpen);

        Portal.Collided.OnNext(Slime);
        Assert.Single(_catches);
        Assert.Equal(1, _haptics.Light);

        _game.AdvanceSeconds(1);
        Portal.Collided.OnNext(Slime);
        Assert.Single(_catches);
        Assert.Equal(1, _haptics.Light);

        // One of the three seconds has already passed, so 2.0 also shows that the second touch did
        // not restart the wait. The last argument compares to one decimal place.
        Assert.Equal(2.0, SecondsUntilWinWindow(), 1);
        Assert.Equal(1, _haptics.Light);
    }

    [Fact]
    public void After_the_win_window_opened_a_new_touch_catches_again()
    {
        Portal.Collided.OnNext(Slime);
        SecondsUntilWinWindow();
        // The window has to be closed first, because SecondsUntilWinWindow returns 0 at once while
        // it is open.
        _winWindow.Close();

        Portal.Collided.OnNext(Slime);

        Assert.Equal(2, _catches.Count);
        Assert.Equal(3.0, SecondsUntilWinWindow(), 1);
    }

    [Fact]
    public void A_box_or_a_ragdoll_flying_in_neither_wins_nor_keeps_the_slime_out()
    {
        var box = _game.Scene.CreateObject("Box").AddComponent<Entity>().Author(EntityType.Loot);
        var ragdoll = _game.Scene.CreateObject("Ragdoll").AddComponent<Entity>().Author(EntityType.Enemy);

        Portal.Collided.OnNext(box);
        Portal.Collided.OnNext(ragdoll);
        Portal.Collided.OnNext(null!);
        Assert.Equal(5, SecondsUntilWinWindow(), 1);
        Assert.Empty(_catches);
        Assert.Equal(0, _haptics.Light);

        Portal.Collided.OnNext(Slime);
        Assert.Single(_catches);
    }
}
