namespace Gloop.Engine.Physics;

/// <summary>How carefully a body's contacts are found. Every continuous mode sweeps the body between steps.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
