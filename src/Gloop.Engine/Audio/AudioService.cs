using Gloop.Engine.Diagnostics;
using Gloop.Engine.Timing;

namespace Gloop.Engine.Audio;

/// <summary>
/// The one way the game makes a sound: it names one (<see cref="Play"/>), and the platform's
/// backend plays the file the catalogue gives for that name, at the catalogue's loudness times the
/// player's effects volume. Music loops at the music volume. Mute silences both and keeps the
/// volumes. While game time is stopped (the pause) only the sounds marked to play while paused
/// are heard, so nothing of the game sounds under the pause menu. A name with no sound, or a file
/// that cannot be read, is silent and said once in the log (a service without any sounds, which
/// runs where there is no sound at all, says nothing). Playing allocates nothing.
/// </summary>
public sealed class AudioService : IDisposable
{
    private readonly IAudioBackend _backend;
    private readonly GameClock? _clock;
    private readonly Log _log;
    private readonly Dictionary<string, (SoundConfig Config, int Handle)> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Random _pitch = new(7);
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private bool _muted;
    private string? _music;
    private int _musicHandle = -1;

    /// <param name="clock">The game clock, whose stopped time holds effects back; none plays everything.</param>
    public AudioService(IAudioBackend backend, SoundsConfig sounds, string soundsFolder, Log log, GameClock? clock = null)
    {
        _backend = backend;
        _clock = clock;
        _log = log;
        foreach (var (name, config) in sounds.Sounds)
        {
            var handle = -1;
            if (backend.IsAvailable)
            {
                var path = Path.Combine(soundsFolder, config.File);
                handle = config.Loop ? backend.LoadMusic(name, path) : backend.LoadSound(name, path);
                if (handle < 0) log.System(LogLevel.Warning, $"The sound '{name}' is silent: {SoundsConfig.Folder}/{config.File} could not be read");
            }

            _sounds[name] = (config, handle);
        }
    }

    /// <summary>No sounds and no device: what a host has until the platform gives it its own.</summary>
    public static AudioService Silent(Log log) => new(new SilentAudioBackend(), SoundsConfig.Empty, "", log);

    /// <summary>Whether sounds reach a device.</summary>
    public bool IsAvailable => _backend.IsAvailable;

    /// <summary>The music's volume, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyMusicVolume();
        }
    }

    /// <summary>The effects' volume, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences music and effects, keeping both volumes for when it is lifted.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMusicVolume();
        }
    }

    /// <summary>The music playing now, by name.</summary>
    public string? Music => _music;

    /// <summary>True while game time is stopped.</summary>
    public bool IsGamePaused => _clock is { TimeScale: <= 0f };

    /// <summary>Plays the effect of this name once.</summary>
    public void Play(string name)
    {
        if (!_sounds.TryGetValue(name, out var sound))
        {
            if (_sounds.Count > 0 && _warned.Add(name)) _log.System(LogLevel.Warning, $"No sound is named '{name}' in {SoundsConfig.FileName}");
            return;
        }

        if (_muted || sound.Handle < 0 || sound.Config.Loop) return;
        if (IsGamePaused && !sound.Config.WhilePaused) return;
        var volume = sound.Config.Volume * _effectsVolume;
        if (volume <= 0f) return;
        var jitter = sound.Config.PitchJitter;
        var pitch = jitter > 0f ? 1f + (float)(_pitch.NextDouble() * 2.0 - 1.0) * jitter : 1f;
        _backend.PlaySound(sound.Handle, volume, pitch);
    }

    /// <summary>Starts the looping music of this name; the same music already playing goes on undisturbed.</summary>
    public void PlayMusic(string name)
    {
        if (_music == name) return;
        if (!_sounds.TryGetValue(name, out var sound) || !sound.Config.Loop)
        {
            if (_sounds.Count > 0 && _warned.Add(name)) _log.System(LogLevel.Warning, $"No music is named '{name}' in {SoundsConfig.FileName}");
            return;
        }

        StopMusic();
        _music = name;
        _musicHandle = sound.Handle;
        if (_musicHandle >= 0) _backend.PlayMusic(_musicHandle, EffectiveMusicVolume(sound.Config));
    }

    public void StopMusic()
    {
        if (_musicHandle >= 0) _backend.StopMusic(_musicHandle);
        _music = null;
        _musicHandle = -1;
    }

    /// <summary>Keeps streamed music flowing; the platform calls it once per frame.</summary>
    public void Update() => _backend.Update();

    public void Dispose()
    {
        StopMusic();
        _backend.Dispose();
    }

    private float EffectiveMusicVolume(SoundConfig config) => _muted ? 0f : config.Volume * _musicVolume;

    private void ApplyMusicVolume()
    {
        if (_music is null || _musicHandle < 0) return;
        _backend.SetMusicVolume(_musicHandle, EffectiveMusicVolume(_sounds[_music].Config));
    }
}
