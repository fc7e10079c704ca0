using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Engine.Scene;

namespace Gloop.Game.Core.Entities;

/// <summary>Something that breaks: the intact object and the pieces it falls into.</summary>
public sealed class DestroyableEntity : Entity
{
    /// <summary>Parent of the broken pieces.</summary>
    public GameObject PiecesParent = null!;

    /// <summary>The pieces' rigid bodies.</summary>
    public List<Rigidbody> Pieces = new();

    /// <summary>The intact object.</summary>
    public GameObject Main = null!;

    /// <summary>
    /// Breaks it: the pieces appear, each pushed by an impulse whose components are drawn evenly
    /// from -<paramref name="impulse"/> to <paramref name="impulse"/> (from the host's seeded random
    /// numbers, so a replay breaks it the same way), and the intact object goes.
    /// </summary>
    public void Burst(Random random, float impulse)
    {
        PiecesParent.SetActive(true);
        foreach (var piece in Pieces)
        {
            var x = Uniform(random, impulse);
            var y = Uniform(random, impulse);
            var z = Uniform(random, impulse);
            piece.AddForce(new Vector3(x, y, z), ForceMode.Impulse);
        }

        Main.SetActive(false);
    }

    private static float Uniform(Random random, float size) => (float)(random.NextDouble() * 2.0 - 1.0) * size;
}
