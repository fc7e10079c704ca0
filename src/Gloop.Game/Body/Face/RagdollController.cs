using Gloop.Engine.Composition;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Body.Controllers;
using Gloop.Game.Core.Entities;
using Gloop.Game.Loot.Adapters;
using R3;

namespace Gloop.Game.Body.Face;

/// <summary>
/// The ragdoll of a knocked-down stickman: whatever it hits turns it dead (its skin takes the dead
/// material), and loot it hits is told that the stickman touched it. A ragdoll made of separate
/// limbs lists their renderers in <see cref="Limbs"/>; they take the dead material with the skin.
/// </summary>
public sealed class RagdollController : Behaviour
{
    [Inject] private LootAdapter _lootAdapter = null!;

    private readonly List<IDisposable> _disposables = new();

    /// <summary>The ragdoll's contact publisher.</summary>
    public CollisionController? CollisionController { get; set; }

    public SkinnedMeshRenderer? Mesh { get; set; }

    public Material? DeadMaterial { get; set; }

    /// <summary>The renderers of the ragdoll's limbs, which turn dead with <see cref="Mesh"/>.</summary>
    public List<Renderer> Limbs { get; } = new();

    /// <summary>True once the ragdoll has taken its dead look.</summary>
    public bool IsDead { get; private set; }

    /// <summary>The stickman's entity, handed to the loot the ragdoll hits.</summary>
    public Entity? Entity { get; set; }

    protected override void Start()
    {
        if (CollisionController is null) return;
        _disposables.Add(CollisionController.CollidedEntities.ObserveAdd()
            .Select(e => e.Value as Entity)
            .Subscribe(OnLootCollided));
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>Tells hit loot about the stickman, then turns dead whatever was hit.</summary>
    public void OnLootCollided(Entity? entity)
    {
        if (entity is { Type: EntityType.Loot } && Entity is not null)
        {
            _lootAdapter.GetModelByEntity(entity)?.Collided.OnNext(Entity);
        }

        SetDead();
    }

    public void SetDead()
    {
        IsDead = true;
        if (Mesh is not null) Mesh.Material = DeadMaterial;
        foreach (var limb in Limbs) limb.Material = DeadMaterial;
    }

    public void Dispose()
    {
        foreach (var disposable in _disposables) disposable.Dispose();
        _disposables.Clear();
    }
}
