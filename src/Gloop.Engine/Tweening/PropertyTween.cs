namespace Gloop.Engine.Tweening;

/// <summary>
/// A tween of one property from its start value to an end: loops and ease map play time to a
/// progress, and the kind of tween shows that progress on its target.
/// </summary>
internal abstract class PropertyTween : Tween
{
    private protected PropertyTween(TweenManager manager, object? target, float duration)
        : base(manager, target, duration)
    {
    }

    /// <summary>How far the property travels from where it is now; speed-based tweens divide it by the speed.</summary>
    private protected virtual float MeasureDistance() => 0f;

    /// <summary>Whether the duration may be read as a speed (shakes and punches keep seconds).</summary>
    private protected virtual bool SupportsSpeed => true;

    /// <summary>Shows the eased progress: 0 is the start, 1 the end; Back and Elastic eases pass beyond both.</summary>
    private protected abstract void Apply(float progress);

    private protected sealed override double ComputeLoopDuration(float requested)
    {
        if (!IsSpeedBased || !SupportsSpeed) return requested;
        // A speed of zero would never arrive; it is taken as "arrive at once".
        return requested > 0f ? MeasureDistance() / (double)requested : 0;
    }

    private protected sealed override void Show(int loop, double local, bool done)
    {
        var d = LoopDuration;
        var u = d <= 0 ? 1f : (float)(local / d);
        if (IsBackward(loop)) u = 1f - u;
        Apply(EaseCurves.Evaluate(EffectiveEase, u));
    }

    private protected sealed override void ShowLoopEnd(int loop) => Apply(IsBackward(loop) ? 0f : 1f);
}
