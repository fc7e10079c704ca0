using System.Numerics;
using Gloop.Engine.Composition;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Models;
using Gloop.Game.Player.Adapters;
using R3;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// A pipe: any touch of its entrance (the slime's, a thrown box's, a ragdoll's) takes the slime
/// out of physics and carries it through the pipe, wherever it was; at the far end it is let go
/// with the pipe's exit impulse, free of any wall it hung on. Each passage turns the pipe round.
/// A touch while the slime is inside does nothing.
/// </summary>
public sealed class PipeController : LootController<PipeModel>
{
    [Inject] private PlayerAdapter _playerAdapter = null!;

    private PipePathController _pipePathController = null!;
    private bool _isInPipe;
    private bool _inverseDirection;
    private Action<Vector3> _release = null!;

    /// <summary>True from the start of a passage until the slime is let go.</summary>
    public bool IsInPipe => _isInPipe;

    /// <summary>Flipped at the start of every passage: true while the entrance is (or is about to be) at the finish end.</summary>
    public bool InverseDirection => _inverseDirection;

    public override void Initialize(PipeModel model)
    {
        _pipePathController = model.LootEntity.GetComponent<PipePathController>()!;
        _release = OnReleased;
        _disposables.Add(model.Collided.Subscribe(OnCollided));
    }

    public void OnCollided(Entity? entity)
    {
        if (_isInPipe) return;
        _isInPipe = true;
        _inverseDirection = !_inverseDirection;
        var model = _playerAdapter.PlayerModel;
        model.TogglePhysics?.Invoke(false);
        _pipePathController.DoPath(_playerAdapter.PlayerEntity.Root.Transform, _inverseDirection, _release);
    }

    private void OnReleased(Vector3 force)
    {
        var model = _playerAdapter.PlayerModel;
        _playerAdapter.PlayerEntity.Transform.SetParent(null);
        _isInPipe = false;
        // Off and on again: the off step stops every body of the slime, so it leaves with the exit impulse alone.
        model.TogglePhysics?.Invoke(false);
        model.TogglePhysics?.Invoke(true);
        model.AddForceAction!(force);
        model.HookedWall.Value = null;
    }
}
