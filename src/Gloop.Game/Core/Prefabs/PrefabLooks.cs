using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Prefabs;

/// <summary>Small pieces of look that several prefabs share.</summary>
public static class PrefabLooks
{
    /// <summary>
    /// Adds a "Body" child drawn as a unit cube scaled to <paramref name="size"/>, so that the
    /// object's own transform stays unscaled for what sticks to it or rides on it.
    /// </summary>
    public static Transform AddCubeLook(GameObject obj, Vector3 size, Material material)
    {
        var body = obj.Scene.CreateObject("Body", obj.Transform);
        body.Transform.LocalScale = size;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Material = material;
        return body.Transform;
    }
}
