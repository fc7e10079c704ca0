namespace Gloop.Engine.Rendering;

/// <summary>Draws one of the built-in meshes with its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;
}
