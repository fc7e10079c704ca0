/*
 * Pins when PlayerModel notifies its subscribers and how PlayerAdapter fills it from a
 * configuration, using plain objects without booting a game. Lists subscribed beforehand record
 * each notification for comparison.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Configs;
using Gloop.Game.Player.Models;
using R3;

namespace Gloop.Game.Tests.Player;

public class PlayerModelTests
{
    [Fact]
    public void Plain_sets_notify_on_change_and_forced_sets_always()
    {
        var model = new PlayerModel();
        var aiming = new List<bool>();
        var aims = new List<Vector3>();
        var kills = 0;
        var positions = new List<Vector3>();
        model.IsAiming.Subscribe(aiming.Add);
        // Subscribing delivers the current aim first; Skip(1) drops it, leaving only the two sends
        // below.
        model.CurrentAim.Skip(1).Subscribe(aims.Add);
        model.Kill.Where(k => k).Subscribe(_ => kills++);
        model.CurrentPosition.Subscribe(positions.Add);

        // The value is already false, so nothing is sent and the list keeps only the entry from
        // subscribing.
        model.IsAiming.Value = false;
        model.CurrentAim.OnNext(Vector3.UnitX);
        // OnNext publishes even an equal value, so the same aim arrives twice, whereas the second
        // Kill assignment below is dropped.
        model.CurrentAim.OnNext(Vector3.UnitX);
        model.Kill.Value = true;
        model.Kill.Value = true;

        Assert.Equal(new[] { false }, aiming);
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitX }, aims);
        Assert.Equal(1, kills);
        // Subscribing delivers the current value at once.
        Assert.Equal(new[] { Vector3.Zero }, positions);
        Assert.Null(model.PortalCatchAction);
        Assert.False(model.IsInPortal);
    }

    [Fact]
    public void Receive_adds_the_characteristics_in_configuration_order_once()
    {
        var config = new PlayerConfigurationSO(
            new List<CharacteristicConfig> { new(CharacteristicEnum.HookRange, 2), new(CharacteristicEnum.HookForce, 0) },
            new List<AimConfig> { new(AimsEnum.EnabledAim, "aim", Color.White) });
        // Receive works from the configuration alone here, so the other two dependencies can be
        // null.
        var adapter = new PlayerAdapter(null!, config, null!);
        var added = new List<(CharacteristicEnum, int)>();
        // ObserveAdd reports only later additions, so the subscription must come before Receive.
        adapter.PlayerModel.Characteristics.ObserveAdd().Subscribe(e => added.Add((e.Key, e.Value)));

        adapter.Receive();

        Assert.Equal(new[] { (CharacteristicEnum.HookRange, 2), (CharacteristicEnum.HookForce, 0) }, added);
        // The model takes each key once: a second receive is a fault, not a silent repeat.
        Assert.Throws<ArgumentException>(adapter.Receive);
    }
}
