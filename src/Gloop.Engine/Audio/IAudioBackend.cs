namespace Gloop.Engine.Audio;

/// <summary>
/// Plays sounds for the <see cref="AudioService"/>: the desktop's plays them through the sound
/// device, the silent one plays nothing, the recording one writes down what it was asked to play.
/// Handles are the backend's own; a negative handle is a sound that could not be loaded.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is nothing to play on (no device); loads and plays then do nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a short effect from a WAV or OGG file; -1 when it cannot be read.</summary>
    int LoadSound(string name, string path);

    /// <summary>Opens a streamed, looping piece of music from a WAV or OGG file; -1 when it cannot be read.</summary>
    int LoadMusic(string name, string path);

    /// <summary>Starts the effect (overlapping any copy of it that is still playing) at this volume, 0 to 1.</summary>
    void PlaySound(int handle, float volume, float pitch);

    /// <summary>Starts the music from its beginning, looping, and stops any other.</summary>
    void PlayMusic(int handle, float volume);

    void SetMusicVolume(int handle, float volume);

    void StopMusic(int handle);

    /// <summary>Feeds streamed music to the device; called once per frame.</summary>
    void Update();
}

/// <summary>Plays nothing: a run without a window, a machine without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public int LoadSound(string name, string path) => -1;

    public int LoadMusic(string name, string path) => -1;

    public void PlaySound(int handle, float volume, float pitch)
    {
    }

    public void PlayMusic(int handle, float volume)
    {
    }

    public void SetMusicVolume(int handle, float volume)
    {
    }

    public void StopMusic(int handle)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>What a <see cref="RecordingAudioBackend"/> was asked to play.</summary>
public readonly record struct PlayedSound(string Name, float Volume, bool IsMusic);

/// <summary>
/// Writes down every sound it is asked to play, by name, with its volume; it "loads" every file,
/// so the mapping from game events to sounds can be checked without a device.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<string> _names = new();

    public bool IsAvailable => true;

    public List<PlayedSound> Played { get; } = new();

    /// <summary>The music playing now, by name; null when none.</summary>
    public string? Music { get; private set; }

    public float MusicVolume { get; private set; }

    /// <summary>The names of the effects played, in order.</summary>
    public IEnumerable<string> Effects => Played.Where(p => !p.IsMusic).Select(p => p.Name);

    public int LoadSound(string name, string path)
    {
        _names.Add(name);
        return _names.Count - 1;
    }

    public int LoadMusic(string name, string path) => LoadSound(name, path);

    public void PlaySound(int handle, float volume, float pitch) => Played.Add(new PlayedSound(_names[handle], volume, false));

    public void PlayMusic(int handle, float volume)
    {
        Music = _names[handle];
        MusicVolume = volume;
        Played.Add(new PlayedSound(Music, volume, true));
    }

    public void SetMusicVolume(int handle, float volume) => MusicVolume = volume;

    public void StopMusic(int handle)
    {
        if (Music == _names[handle]) Music = null;
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
