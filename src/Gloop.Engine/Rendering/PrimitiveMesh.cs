namespace Gloop.Engine.Rendering;

/// <summary>
/// The built-in meshes, all centred on their object: a sphere of diameter 1, a cube of side 1, a
/// 1 × 1 quad in the x-y plane facing −z (towards the game's camera), a cylinder and capsule of
/// diameter 1 and height 2 along y, and a cone whose tip is at the object's origin, opening along
/// +y to a base of diameter 1 at height 1.
/// </summary>
public enum PrimitiveMesh
{
    Sphere,
    Cube,
    Quad,
    Cylinder,
    Capsule,
    FivePoints,
    Cone,
}
