using System.Numerics;
using Gloop.Engine.Reactive;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using R3;

namespace Gloop.Game.Player.Models;

/// <summary>
/// The slime's shared state and message board. Whatever affects the slime writes a member here;
/// the player manager subscribes and acts on the slime. Observable values notify a plain set only
/// on change (<c>.Value = v</c>) and always with <c>OnNext(v)</c>; command streams have no value;
/// actions are multicast delegates that invokers call only when set.
/// </summary>
public sealed class PlayerModel
{
    /// <summary>Each characteristic's level; every key is added once.</summary>
    public ObservableDictionary<CharacteristicEnum, int> Characteristics { get; } = new();

    /// <summary>The last aim direction, written with forced notification when the finger lifts.</summary>
    public ReactiveProperty<Vector3> CurrentAim { get; } = new(Vector3.Zero);

    /// <summary>The aim direction while the finger is held, written with forced notification.</summary>
    public ReactiveProperty<Vector3> PointerDirection { get; } = new(Vector3.Zero);

    public ReactiveProperty<bool> IsAiming { get; } = new(false);

    /// <summary>The wall the hook pulled the slime to; empty when it left it.</summary>
    public ReactiveProperty<Entity?> HookedWall { get; } = new(null);

    /// <summary>Where the slime is placed (spawn points), written with forced notification.</summary>
    public ReactiveProperty<Vector3> CurrentPosition { get; } = new(Vector3.Zero);

    public ReactiveProperty<bool> BoxShape { get; } = new(false);

    /// <summary>Whether a stickman is swallowed, and where its body was.</summary>
    public ReactiveProperty<(bool, Vector3)> StickmanShape { get; } = new((false, Vector3.Zero));

    /// <summary>The bone to freeze, or empty to release all; forced notification.</summary>
    public ReactiveProperty<GameObject?> FreezeBone { get; } = new(null);

    /// <summary>The wall the slime must let go of; forced notification.</summary>
    public ReactiveProperty<GameObject?> LeaveWall { get; } = new(null);

    public Subject<Unit> Respawn { get; } = new();

    public Subject<Unit> ResetHook { get; } = new();

    public ReactiveProperty<bool> Kill { get; } = new(false);

    public Action? PortalCatchAction { get; set; }

    public Action? PortalResetAction { get; set; }

    public Action? StarShapeAction { get; set; }

    public Action<bool>? TogglePhysics { get; set; }

    public Action<Vector3>? AddForceAction { get; set; }

    public ReactiveProperty<int> Currency { get; } = new(0);

    /// <summary>Shots taken since the game started: each lift that fired the hook or spat out what the slime carried.</summary>
    public ReactiveProperty<int> Shots { get; } = new(0);

    /// <summary>Pulls since the game started: each strike of the hook on a wall that pulled the slime toward it (at most one a shot).</summary>
    public ReactiveProperty<int> Pulls { get; } = new(0);

    /// <summary>True while the portal holds the slime; the stickmen leave such a slime alone.</summary>
    public bool IsInPortal { get; set; }
}
