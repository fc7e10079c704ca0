using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Core.Entities;
using Gloop.Game.Core.Prefabs;
using Gloop.Game.Loot.Configs;

namespace Gloop.Game.Loot.Prefabs;

/// <summary>
/// A breakable prop standing in the way: a stack of sandstone blocks of the placement's size
/// (its position is the middle) that blocks the slime on the loot layer, and, waiting switched
/// off, the blocks it falls into: a grid of loose bodies covering it, each drawn where its body
/// is, which stay in the plane of play and settle where they land. The loose blocks meet walls,
/// the slime and each other, but carry no entity: once down they are rubble, nothing more.
/// </summary>
public sealed class DestroyablePrefab : Prefab
{
    /// <summary>The gap left between blocks, so the stack reads as blocks, not as one slab.</summary>
    public const float Joint = 0.06f;

    private static readonly Color Stone = new(0.86f, 0.66f, 0.42f);
    private static readonly Color Mortar = new(0.5f, 0.36f, 0.24f);

    private readonly DestroyablePlacementConfig _placement;

    public DestroyablePrefab(DestroyablePlacementConfig placement) : base("Destroyable")
    {
        _placement = placement;
    }

    protected override void Build(GameObject root)
    {
        var scene = root.Scene;
        var size = _placement.Size;
        var stone = new Material("Prop Stone", Stone);

        var main = scene.CreateObject("Main", root.Transform);
        main.Layer = scene.Physics.Config.Layer(PortalPrefab.LootLayerName);
        main.Tag = "ActionAim";
        main.AddComponent<BoxCollider>().Size = size;
        // Intact, the prop shows its blocks in front of the mortar between them.
        var body = PrefabLooks.AddCubeLook(main, size - new Vector3(0, 0, Joint), new Material("Prop Mortar", Mortar));
        var blocks = scene.CreateObject("Blocks", main.Transform);
        ForEachPiece(size, (position, piece) =>
        {
            var block = scene.CreateObject("Block", blocks.Transform);
            block.Transform.LocalPosition = position + new Vector3(0, 0, -Joint);
            PrefabLooks.AddCubeLook(block, piece - new Vector3(Joint, Joint, 0), stone);
        });

        var entity = main.AddComponent<DestroyableEntity>();
        entity.Author(EntityType.Loot, body);
        entity.Main = main;

        var pieces = scene.CreateObject("Pieces", root.Transform);
        ForEachPiece(size, (position, piece) =>
        {
            var block = scene.CreateObject($"Piece {entity.Pieces.Count}", pieces.Transform);
            block.Transform.LocalPosition = position;
            PrefabLooks.AddCubeLook(block, piece - new Vector3(Joint, Joint, 0), stone);
            block.AddComponent<BoxCollider>().Size = piece - new Vector3(Joint, Joint, 0);
            var rigidbody = block.AddComponent<Rigidbody>();
            rigidbody.Mass = _placement.Mass;
            rigidbody.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            entity.Pieces.Add(rigidbody);
        });
        pieces.SetActive(false);
        entity.PiecesParent = pieces;

        main.AddComponent<DestroyableConfig>().Author("Destroyable", entity, _placement.Attractive);
    }

    /// <summary>Calls <paramref name="each"/> with the middle and size of every piece of the grid, row by row from the bottom.</summary>
    private void ForEachPiece(Vector3 size, Action<Vector3, Vector3> each)
    {
        var piece = new Vector3(size.X / _placement.Columns, size.Y / _placement.Rows, size.Z);
        var corner = new Vector3(-size.X / 2, -size.Y / 2, 0);
        for (var row = 0; row < _placement.Rows; row++)
        {
            for (var column = 0; column < _placement.Columns; column++)
            {
                each(corner + new Vector3((column + 0.5f) * piece.X, (row + 0.5f) * piece.Y, 0), piece);
            }
        }
    }
}
