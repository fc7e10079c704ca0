namespace Gloop.Engine.Tweening;

/// <summary>How a rotation tween gets from where it is to the given Euler angles (degrees).</summary>
public enum RotateMode
{
    /// <summary>The shortest turn to the orientation the angles describe; whole turns are dropped.</summary>
    Fast,

    /// <summary>
    /// Interpolates the Euler angles themselves from the current ones (each in [0, 360)), so the
    /// turn can pass 360 degrees: from upright, (0, 0, 720) spins twice about z.
    /// </summary>
    FastBeyond360,

    /// <summary>Turns by the angles about the world axes, on top of the current rotation.</summary>
    WorldAxisAdd,

    /// <summary>Turns by the angles about the object's own axes, on top of the current rotation.</summary>
    LocalAxisAdd,
}
