using R3;

namespace Gloop.Engine.Settings;

/// <summary>Where the window was and how large, in screen units; remembered between runs.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>
/// The player's settings, one observable value each. Whoever applies a setting subscribes to it
/// (the audio service to the volumes and mute, the window to fullscreen, vertical sync and the
/// frame-rate display), and <see cref="UserSettingsStore"/> saves every change at once.
/// </summary>
public sealed class UserSettingsModel
{
    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectsVolume = 0.8f;

    /// <summary>0 to 1.</summary>
    public ReactiveProperty<float> MusicVolume { get; } = new(DefaultMusicVolume);

    /// <summary>0 to 1.</summary>
    public ReactiveProperty<float> EffectsVolume { get; } = new(DefaultEffectsVolume);

    public ReactiveProperty<bool> Muted { get; } = new(false);

    public ReactiveProperty<bool> Fullscreen { get; } = new(false);

    public ReactiveProperty<bool> VSync { get; } = new(true);

    public ReactiveProperty<bool> ShowFrameRate { get; } = new(false);

    /// <summary>The window's last place and size out of fullscreen; none until a window has closed once.</summary>
    public ReactiveProperty<WindowPlacement?> Window { get; } = new(null);

    /// <summary>Makes the audio service follow the volumes and mute, from their current values on.</summary>
    public IDisposable ApplyTo(Audio.AudioService audio) => Disposable.Combine(
        MusicVolume.Subscribe(v => audio.MusicVolume = v),
        EffectsVolume.Subscribe(v => audio.EffectsVolume = v),
        Muted.Subscribe(m => audio.Muted = m));
}
