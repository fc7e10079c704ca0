using System.Numerics;

namespace Gloop.Engine.Mathematics;

public static class VectorMath
{
    /// <summary>The unit vector along <paramref name="v"/>, or zero for a (near) zero vector instead of not-a-number.</summary>
    public static Vector3 NormalizedOrZero(this Vector3 v)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > 1e-20f ? v / MathF.Sqrt(lengthSquared) : Vector3.Zero;
    }
}
