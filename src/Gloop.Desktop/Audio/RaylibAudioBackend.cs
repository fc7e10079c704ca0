using System.Runtime.InteropServices;
using Gloop.Engine.Audio;
using Raylib_cs;

namespace Gloop.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through Raylib's audio device. <see cref="Open"/> gives a silent
/// backend where no device can be opened (a server, CI, a virtual display), so the game never
/// fails for want of sound. Each effect has a few voices, so a sound played again while it still
/// rings overlaps instead of restarting.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>How many copies of one effect may ring at once.</summary>
    public const int VoicesPerSound = 4;

    private readonly List<(Sound[] Voices, int Next)> _sounds = new();
    private readonly List<Music> _music = new();
    private readonly List<bool> _isMusic = new();
    private int _playing = -1;
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public bool IsAvailable => !_disposed;

    /// <summary>Opens the sound device; without one, returns a silent backend and says why in <paramref name="reason"/>.</summary>
    public static IAudioBackend Open(out string? reason)
    {
        QuietAlsa.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            reason = "no sound device could be opened";
            return new SilentAudioBackend();
        }

        reason = null;
        return new RaylibAudioBackend();
    }

    public int LoadSound(string name, string path)
    {
        // Checked before the native decoder sees it, and the checked bytes are what it gets.
        if (ReadWav(path) is not { } bytes) return -1;
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        if (!Raylib.IsWaveValid(wave)) return -1;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return -1;
        var voices = new Sound[VoicesPerSound];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        _sounds.Add((voices, 0));
        _music.Add(default);
        _isMusic.Add(false);
        return _sounds.Count - 1;
    }

    public int LoadMusic(string name, string path)
    {
        // Music is streamed from the file as it plays; it is checked whole first.
        if (ReadWav(path) is null) return -1;
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music)) return -1;
        music.Looping = true;
        _sounds.Add((Array.Empty<Sound>(), 0));
        _music.Add(music);
        _isMusic.Add(true);
        return _music.Count - 1;
    }

    /// <summary>The file's bytes if it is a sound the native decoder can take safely; null if it is missing or damaged.</summary>
    private static byte[]? ReadWav(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > NativeInput.MaxSoundBytes) return null;
            var bytes = File.ReadAllBytes(path);
            return NativeInput.WavProblem(bytes) is null ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void PlaySound(int handle, float volume, float pitch)
    {
        if (_disposed || handle < 0 || handle >= _sounds.Count || _isMusic[handle]) return;
        var (voices, next) = _sounds[handle];
        var voice = voices[next];
        _sounds[handle] = (voices, (next + 1) % voices.Length);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
    }

    public void PlayMusic(int handle, float volume)
    {
        if (_disposed || handle < 0 || handle >= _music.Count || !_isMusic[handle]) return;
        if (_playing >= 0) Raylib.StopMusicStream(_music[_playing]);
        _playing = handle;
        Raylib.SetMusicVolume(_music[handle], volume);
        Raylib.PlayMusicStream(_music[handle]);
    }

    public void SetMusicVolume(int handle, float volume)
    {
        if (!_disposed && handle >= 0 && handle < _music.Count && _isMusic[handle]) Raylib.SetMusicVolume(_music[handle], volume);
    }

    public void StopMusic(int handle)
    {
        if (_disposed || handle < 0 || handle >= _music.Count || !_isMusic[handle]) return;
        Raylib.StopMusicStream(_music[handle]);
        if (_playing == handle) _playing = -1;
    }

    public void Update()
    {
        if (!_disposed && _playing >= 0) Raylib.UpdateMusicStream(_music[_playing]);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 0; i < _sounds.Count; i++)
        {
            if (_isMusic[i])
            {
                Raylib.UnloadMusicStream(_music[i]);
                continue;
            }

            var voices = _sounds[i].Voices;
            for (var v = 1; v < voices.Length; v++) Raylib.UnloadSoundAlias(voices[v]);
            Raylib.UnloadSound(voices[0]);
        }

        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// On Linux the sound library prints every failed attempt to find a sound card to the terminal;
    /// without a card that is a screen of errors for a game that simply runs silent. Its messages are
    /// dropped: whether a device opened is read from Raylib and said once in the game's log.
    /// </summary>
    private static unsafe class QuietAlsa
    {
        private static bool _installed;

        public static void Install()
        {
            if (_installed || !OperatingSystem.IsLinux()) return;
            _installed = true;
            if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
            if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
            ((delegate* unmanaged<nint, int>)setHandler)((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore);
        }

        [UnmanagedCallersOnly]
        private static void Ignore(nint file, int line, nint function, int error, nint format)
        {
        }
    }
}
