using Gloop.Engine.Composition;
using Gloop.Engine.Input;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Models;
using R3;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// A prop that breaks: every touch gives a light haptic; a thrown box (loot) breaks it and is used
/// up, an enemy (a flung ragdoll) breaks it and stays; the slime only feels it. Breaking shows the
/// pieces, pushes each by a random impulse drawn from the host's seeded random numbers (so a replay
/// breaks it the same way) and hides the intact prop. A broken prop breaks again on the next such
/// touch: its pieces are pushed once more.
/// </summary>
public sealed class DestroyableController : LootController<DestroyableModel>
{
    /// <summary>The largest size of each component of a piece's impulse.</summary>
    public const float PieceImpulse = 5f;

    private readonly Scene _scene;
    private DestroyableEntity _entity = null!;

    public DestroyableController(DiContainer container)
    {
        container.Inject(this);
        _scene = container.Scene ?? throw new InvalidOperationException("A loot controller needs the container of a scene.");
    }

    /// <summary>How many times the prop has been broken.</summary>
    public int Breaks { get; private set; }

    public override void Initialize(DestroyableModel model)
    {
        _entity = (DestroyableEntity)model.LootEntity;
        _disposables.Add(model.Collided.Subscribe(OnCollided));
    }

    public void OnCollided(Entity? entity)
    {
        _scene.Host.Haptics.Play(HapticKind.Light);
        if (entity is null) return;
        if (entity.Type == EntityType.Loot)
        {
            Break();
            entity.GameObject.SetActive(false);
        }
        else if (entity.Type == EntityType.Enemy)
        {
            Break();
        }
    }

    public void Break()
    {
        _entity.Burst(_scene.Host.Random, PieceImpulse);
        Breaks++;
    }
}
