namespace Gloop.Engine.Tweening;

/// <summary>
/// Settings shared by every scene's tween manager of one engine (the host owns one), so the
/// default ease is set once for the whole game. Nothing here is static: engines running side by
/// side, as tests do, keep their own settings.
/// </summary>
public sealed class TweenSettings
{
    /// <summary>The ease of every tween that does not choose one; read when the tween is evaluated.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Seed of the random numbers shakes draw; each scene's manager starts its own stream from it.</summary>
    public int RandomSeed { get; set; } = 7919;
}
