using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Elements;

/// <summary>One element that flies: its transform, the image that fades, and how long it waits before leaving.</summary>
public sealed record FlyingElement(Transform Transform, Image? Image, float Delay);

/// <summary>
/// Plays the flight of a container's elements when its animator enters the "Fly" state: each
/// element shows where it was placed, flies to a point of the screen (an anchor of the screen plus
/// an offset in canvas units, such as the currency counter), fading and shrinking on the way, and
/// switches off there. A new flight starts over from wherever the elements have been placed
/// meanwhile. It sits on an object that stays active, as the elements are off between flights.
/// </summary>
public sealed class UIElementsFlyAnimation : Behaviour
{
    public const string FlyState = "Fly";

    private static readonly int FlyHash = Animator.StringToHash(FlyState);

    private readonly List<FlyingElement> _elements = new();
    private readonly List<Vector3> _restScales = new();

    /// <summary>The animator whose "Fly" state starts the flight.</summary>
    public Animator? Animator { get; set; }

    public List<FlyingElement> Elements => _elements;

    /// <summary>The target as a fraction of the screen (1, 1 is the top-right corner).</summary>
    public Vector2 TargetAnchor { get; set; } = Vector2.One;

    /// <summary>The target's offset from the anchor, in canvas units.</summary>
    public Vector2 TargetOffset { get; set; }

    public float FlySeconds { get; set; } = 0.8f;

    /// <summary>The scale the elements end the flight with, as a share of their own.</summary>
    public float EndScale { get; set; } = 0.6f;

    /// <summary>The alpha the images fade to on the way.</summary>
    public float EndAlpha { get; set; } = 0.3f;

    public Ease Ease { get; set; } = Ease.InCubic;

    protected override void Awake()
    {
        foreach (var element in _elements) _restScales.Add(element.Transform.LocalScale);
        if (Animator is not null) Animator.StateEntered += OnStateEntered;
    }

    protected override void OnDestroy()
    {
        if (Animator is not null) Animator.StateEntered -= OnStateEntered;
    }

    private void OnStateEntered(string state)
    {
        if (Animator.StringToHash(state) != FlyHash) return;
        var target = Target();
        for (var i = 0; i < _elements.Count; i++) Fly(_elements[i], _restScales[i], target);
    }

    private void Fly(FlyingElement element, Vector3 restScale, Vector3 target)
    {
        var transform = element.Transform;
        transform.KillTweens();
        transform.LocalScale = restScale;
        transform.GameObject.SetActive(true);
        if (element.Image is { } image)
        {
            image.Color = image.Color.WithAlpha(1f);
            Scene.Tweens.ToAlpha(() => image.Color, c => image.Color = c, EndAlpha, FlySeconds).SetDelay(element.Delay).SetTarget(transform);
        }

        transform.TweenScale(restScale * EndScale, FlySeconds).SetDelay(element.Delay);
        transform.TweenMove(target with { Z = transform.Position.Z }, FlySeconds).SetDelay(element.Delay).SetEase(Ease)
            .OnComplete(() => transform.GameObject.SetActive(false));
    }

    private Vector3 Target()
    {
        var screen = Scene.Host.Input.ScreenSize;
        var canvas = GetComponentInParent<Canvas>();
        // Reading the size lays a top-level canvas out for the current screen, so its scale is current.
        if (canvas is not null) _ = canvas.RectTransform.Size;
        var scale = canvas?.ScaleFactor ?? 1f;
        var point = TargetAnchor * screen + TargetOffset * scale;
        return new Vector3(point, 0f);
    }
}
