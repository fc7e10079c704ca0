using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Game.Tutorials.Controllers;

/// <summary>
/// Acts out the aiming gesture with a hand, over and over: it comes down on the press point (the
/// ring shows the press), drags up along the aim, holds, and lifts (the hook would fire), then
/// fades and starts again. Positions are the hand's anchored position, in canvas units.
/// </summary>
public sealed class HandHintController : Behaviour
{
    private float _time;

    public RectTransform? Hand { get; set; }

    public Image? HandImage { get; set; }

    /// <summary>Shows where the press is, while it is held.</summary>
    public Image? Ring { get; set; }

    public Vector2 PressPoint { get; set; }

    /// <summary>How far the drag goes from the press point, in canvas units.</summary>
    public Vector2 Drag { get; set; } = new(0f, 260f);

    public float PressSeconds { get; set; } = 0.5f;

    public float DragSeconds { get; set; } = 0.9f;

    public float HoldSeconds { get; set; } = 0.4f;

    public float LiftSeconds { get; set; } = 0.6f;

    public float CycleSeconds => PressSeconds + DragSeconds + HoldSeconds + LiftSeconds;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        if (Hand is null) return;
        _time = (_time + Time.DeltaTime) % CycleSeconds;
        var t = _time;
        Vector2 offset;
        float scale, alpha;
        var held = false;
        if (t < PressSeconds)
        {
            // Coming down onto the press point.
            var k = t / PressSeconds;
            offset = Vector2.Zero;
            scale = 1.25f - 0.25f * k;
            alpha = k;
            held = k > 0.8f;
        }
        else if ((t -= PressSeconds) < DragSeconds)
        {
            var k = t / DragSeconds;
            offset = Drag * (k * k * (3f - 2f * k));
            scale = 1f;
            alpha = 1f;
            held = true;
        }
        else if ((t -= DragSeconds) < HoldSeconds)
        {
            offset = Drag;
            scale = 1f;
            alpha = 1f;
            held = true;
        }
        else
        {
            // Let go: the hand rises off the screen and fades.
            var k = (t - HoldSeconds) / LiftSeconds;
            offset = Drag;
            scale = 1f + 0.25f * k;
            alpha = 1f - k;
        }

        Hand.AnchoredPosition = PressPoint + offset;
        Hand.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (HandImage is not null) HandImage.Color = HandImage.Color.WithAlpha(alpha);
        if (Ring is not null)
        {
            Ring.RectTransform.AnchoredPosition = PressPoint;
            Ring.Color = Ring.Color.WithAlpha(held ? 0.9f : 0f);
        }
    }
}
