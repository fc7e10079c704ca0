using System.Numerics;
using Raylib_cs;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// The built-in star: a five-pointed prism one unit across, a point up, whose face is raised to a
/// low point in the middle, so each of its ten facets catches the light differently (like the
/// counter's star icon, but solid). Every triangle has its own flat normal.
/// </summary>
internal static unsafe class StarMesh
{
    public const float OuterRadius = 0.5f;
    public const float InnerRadius = 0.21f;

    /// <summary>Half the depth of the prism's sides; the middle of each face stands out further by <see cref="Rise"/>.</summary>
    public const float HalfDepth = 0.3f;

    public const float Rise = 0.2f;

    public static Mesh Generate()
    {
        var rim = new Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var angle = MathF.PI / 2f + k * MathF.PI / 5f;
            var r = k % 2 == 0 ? OuterRadius : InnerRadius;
            rim[k] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        // Mesh space has the face at +z: the renderer mirrors z into the engine's space, where the face looks at the camera.
        var front = new Vector3(0f, 0f, HalfDepth + Rise);
        var back = new Vector3(0f, 0f, -HalfDepth - Rise);
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        for (var k = 0; k < 10; k++)
        {
            var a = rim[k];
            var b = rim[(k + 1) % 10];
            var af = new Vector3(a, HalfDepth);
            var bf = new Vector3(b, HalfDepth);
            var ab = new Vector3(a, -HalfDepth);
            var bb = new Vector3(b, -HalfDepth);
            triangles.Add((front, af, bf));
            triangles.Add((back, bb, ab));
            triangles.Add((af, ab, bb));
            triangles.Add((af, bb, bf));
        }

        var mesh = new Mesh
        {
            VertexCount = triangles.Count * 3,
            TriangleCount = triangles.Count,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        var v = 0;
        foreach (var (p0, p1, p2) in triangles)
        {
            // The star is star-shaped about its centre, so every outward normal points away from it.
            var (a, b, c) = (p0, p1, p2);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (Vector3.Dot(normal, a + b + c) < 0f)
            {
                (b, c) = (c, b);
                normal = -normal;
            }

            foreach (var p in new[] { a, b, c })
            {
                mesh.Vertices[v * 3] = p.X;
                mesh.Vertices[v * 3 + 1] = p.Y;
                mesh.Vertices[v * 3 + 2] = p.Z;
                mesh.Normals[v * 3] = normal.X;
                mesh.Normals[v * 3 + 1] = normal.Y;
                mesh.Normals[v * 3 + 2] = normal.Z;
                mesh.TexCoords[v * 2] = p.X + 0.5f;
                mesh.TexCoords[v * 2 + 1] = p.Y + 0.5f;
                v++;
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
