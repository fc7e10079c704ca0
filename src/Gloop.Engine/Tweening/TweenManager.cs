using Gloop.Engine.Timing;

namespace Gloop.Engine.Tweening;

/// <summary>Runs the tweens of one scene. (Placeholder: the tween facility fills this in.)</summary>
public sealed class TweenManager
{
    private readonly GameClock _clock;

    public TweenManager(GameClock clock)
    {
        _clock = clock;
    }

    internal GameClock Clock => _clock;

    /// <summary>Advances every playing tween by the frame's time.</summary>
    internal void Update() { }

    /// <summary>Stops every tween where it is.</summary>
    internal void KillAll() { }
}
