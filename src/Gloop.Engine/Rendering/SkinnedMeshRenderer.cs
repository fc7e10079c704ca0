using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.Rendering;

/// <summary>
/// A skin stretched over bones: the mesh is drawn to fill the box around its bones (each bone
/// counted as a ball of <see cref="BoneRadius"/> times its scale), so the shape follows them as
/// they move. Without bones it is drawn like a plain mesh renderer on its own transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<Transform> _bones = new();

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Sphere;

    /// <summary>Radius of each bone in its own local units.</summary>
    public float BoneRadius { get; set; } = 0.5f;

    public IReadOnlyList<Transform> Bones => _bones;

    public void SetBones(IEnumerable<Transform> bones)
    {
        _bones.Clear();
        _bones.AddRange(bones);
    }

    /// <summary>The world box the skin fills, or false when it has no live bones.</summary>
    public bool TryGetSkinBounds(out Bounds bounds)
    {
        bounds = default;
        var any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < _bones.Count; i++)
        {
            var bone = _bones[i];
            if (bone.IsDestroyed || !bone.GameObject.ActiveInHierarchy) continue;
            var scale = bone.LossyScale;
            var radius = BoneRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var p = bone.Position;
            min = Vector3.Min(min, p - new Vector3(radius));
            max = Vector3.Max(max, p + new Vector3(radius));
            any = true;
        }

        if (any) bounds = Bounds.FromMinMax(min, max);
        return any;
    }
}
