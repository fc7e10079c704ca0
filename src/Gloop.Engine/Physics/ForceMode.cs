namespace Gloop.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next step (mass matters).</summary>
    Force = 0,

    /// <summary>A momentum change applied at once (mass matters).</summary>
    Impulse = 1,

    /// <summary>A velocity change applied at once (mass does not matter).</summary>
    VelocityChange = 2,

    /// <summary>An acceleration acting over the next step (mass does not matter).</summary>
    Acceleration = 5,
}
