namespace Gloop.Engine.Input;

public enum HapticKind
{
    Light,
    Soft,
}

/// <summary>Short physical feedback: a vibration on a phone, a small camera nudge on desktop.</summary>
public interface IHaptics
{
    void Play(HapticKind kind);
}

/// <summary>Feedback that does nothing, for headless runs and tests.</summary>
public sealed class NoHaptics : IHaptics
{
    public void Play(HapticKind kind) { }
}
