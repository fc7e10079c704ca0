using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// Poses a stickman's jointed figure from its animator: in "Walk" the legs and arms swing in
/// opposite pairs over each pass of the clip, in "Turn" the whole figure turns round about the
/// vertical, in "Hit" the striking arm rises and comes down, and in "Idle" the arms sway a
/// little. The animator's state and time are the only input, so the figure shows what the
/// animator plays, frame by frame; a stopped animator leaves the figure in its last pose.
/// </summary>
public sealed class StickmanFigureController : Behaviour
{
    public static readonly int WalkHash = Animator.StringToHash("Walk");
    public static readonly int TurnHash = Animator.StringToHash("Turn");
    public static readonly int HitHash = Animator.StringToHash("Hit");
    public static readonly int IdleHash = Animator.StringToHash("Idle");

    /// <summary>Swing of each leg to either side while walking, in degrees.</summary>
    public const float LegSwing = 32f;

    public const float ArmSwing = 26f;

    /// <summary>Part of the turn clip over which the figure turns round; it holds the turned pose for the rest.</summary>
    public const float TurnShare = 0.7f;

    /// <summary>Part of the hit clip over which the arm rises; it comes down by the end.</summary>
    public const float HitRaiseShare = 0.7f;

    public Animator? Animator { get; set; }

    /// <summary>The figure's upper body (torso, head, arms); it turns round in "Turn".</summary>
    public Transform? Figure { get; set; }

    public Transform? LeftArm { get; set; }

    /// <summary>The arm that strikes in "Hit".</summary>
    public Transform? RightArm { get; set; }

    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    protected override void LateUpdate()
    {
        if (Animator is not { } animator || !animator.Enabled) return;
        var state = animator.CurrentStateHash;
        var time = animator.NormalizedTime;
        float legs = 0f, arms = 0f, strike = 0f, lean = 0f, turn = 0f;
        if (state == WalkHash)
        {
            var swing = MathF.Sin(time * 2f * MathF.PI);
            legs = LegSwing * swing;
            arms = -ArmSwing * swing;
        }
        else if (state == TurnHash)
        {
            turn = 180f * SmoothStep(Math.Clamp(time / TurnShare, 0f, 1f));
        }
        else if (state == HitHash)
        {
            var t = Math.Clamp(time, 0f, 1f);
            // Up and forward over the head, then down onto what is in front.
            strike = t < HitRaiseShare ? -170f * SmoothStep(t / HitRaiseShare) : -170f + 100f * SmoothStep((t - HitRaiseShare) / (1f - HitRaiseShare));
            lean = 12f * SmoothStep(t);
        }
        else if (state == IdleHash)
        {
            arms = 5f * MathF.Sin(time * 2f * MathF.PI);
        }

        Set(LeftLeg, legs);
        Set(RightLeg, -legs);
        Set(LeftArm, arms);
        Set(RightArm, state == HitHash ? strike : -arms);
        if (Figure is not null)
        {
            Figure.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f)
                                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean * MathF.PI / 180f);
        }
    }

    /// <summary>Swings a limb about its joint's side axis; a negative angle swings it forward.</summary>
    private static void Set(Transform? limb, float degrees)
    {
        if (limb is not null) limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    }

    private static float SmoothStep(float x) => x * x * (3f - 2f * x);
}
