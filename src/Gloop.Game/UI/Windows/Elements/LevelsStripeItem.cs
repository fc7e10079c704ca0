using System.Globalization;
using System.Numerics;
using Gloop.Engine.Scene;
using Gloop.Engine.Tweening;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Windows.Elements;

/// <summary>
/// One cell of the level strip: a state sprite (past, present or future), the level number, and a
/// pulse for the present level. The pulse image sits behind the cell: it swells to twice its
/// size while fading out, once, then returns to full opacity and normal size (hidden behind the
/// cell again).
/// </summary>
public sealed class LevelsStripeItem : Behaviour
{
    public const float PulseSeconds = 1.5f;
    public const float PulseScale = 2f;

    private Image _image = null!;
    private Image _animatedImage = null!;
    private Text? _text;
    private Sprite? _pastLevelSprite;
    private Sprite? _presentLevelSprite;
    private Sprite? _futureLevelSprite;
    private Sequence? _pulse;

    /// <summary>Shows the cell's state sprite (authored).</summary>
    public Image Image
    {
        get => _image;
        set => _image = value;
    }

    /// <summary>The present-level pulse (authored).</summary>
    public Image AnimatedImage
    {
        get => _animatedImage;
        set => _animatedImage = value;
    }

    /// <summary>The level number (authored; may be absent).</summary>
    public Text? Text
    {
        get => _text;
        set => _text = value;
    }

    public Sprite? PastLevelSprite => _pastLevelSprite;

    public Sprite? PresentLevelSprite => _presentLevelSprite;

    public Sprite? FutureLevelSprite => _futureLevelSprite;

    public void Init(Sprite? pastSpite, Sprite? presentSprite, Sprite? futureSprite)
    {
        _pastLevelSprite = pastSpite;
        _presentLevelSprite = presentSprite;
        _futureLevelSprite = futureSprite;
    }

    public void SetPast(int level) => Show(_pastLevelSprite, level);

    public void SetFuture(int level) => Show(_futureLevelSprite, level);

    public void SetPresent(int level)
    {
        Show(_presentLevelSprite, level);
        Pulse();
    }

    private void Show(Sprite? sprite, int level)
    {
        _image.Sprite = sprite;
        if (_text is not null) _text.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    private void Pulse()
    {
        // A pulse still running from an earlier lay-out gives way to the new one.
        _pulse?.Kill();
        var image = _animatedImage;
        var tweens = Scene.Tweens;
        _pulse = tweens.Sequence();
        _pulse.Append(tweens.ToAlpha(() => image.Color, c => image.Color = c, 0f, PulseSeconds));
        _pulse.Join(image.Transform.TweenScale(new Vector3(PulseScale), PulseSeconds));
        _pulse.OnComplete(() =>
        {
            image.Color = image.Color.WithAlpha(1f);
            image.Transform.LocalScale = Vector3.One;
        });
    }
}
