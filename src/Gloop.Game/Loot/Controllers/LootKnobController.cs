using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Models;
using R3;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// A push button: the first touch by the slime pushes the button in and slides the linked object
/// (usually a wall in the way) aside. Boxes and ragdolls do not press it, and it stays pressed.
/// </summary>
public sealed class LootKnobController : LootController<LootKnobModel>
{
    /// <summary>Seconds the button takes to go in.</summary>
    public const float ButtonSeconds = 0.4f;

    /// <summary>Seconds the linked object takes to slide away.</summary>
    public const float OpenSeconds = 1f;

    private bool _isPressed;

    public bool IsPressed => _isPressed;

    public override void Initialize(LootKnobModel model)
    {
        _disposables.Add(model.Collided
            .Where(entity => entity is not null && entity.Type == EntityType.Player && !_isPressed)
            .Subscribe(OnCollided));
    }

    public void OnCollided(Entity other)
    {
        if (_model.LootEntity is KnobEntity knob)
        {
            var button = knob.Button.Transform;
            button.TweenMove(button.Position + _model.Direction, ButtonSeconds);
        }

        if (_model.EntityToInteract is { } linked)
        {
            var moved = linked.Transform;
            moved.TweenMove(moved.Position + _model.OpenWallDirection, OpenSeconds);

            // A temporary wall's pieces wait beside the intact wall, not under it: they slide along,
            // so the wall breaks where it now stands.
            if (linked is DestroyableEntity { PiecesParent: { } pieces } && !IsBelow(pieces.Transform, moved))
            {
                var piecesTransform = pieces.Transform;
                piecesTransform.TweenMove(piecesTransform.Position + _model.OpenWallDirection, OpenSeconds);
            }
        }

        _isPressed = true;
    }

    private static bool IsBelow(Transform transform, Transform ancestor)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t == ancestor) return true;
        }

        return false;
    }
}
