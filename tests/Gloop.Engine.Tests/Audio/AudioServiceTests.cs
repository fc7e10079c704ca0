/*
 * Checks which sounds AudioService sends to its device, and at what volume, using test backends
 * instead of real audio. Most tests call Service(), which loads a catalogue from a temporary
 * content folder and wires the service to the backend, log list and clock held in the fields. They
 * then change volume, mute or the clock's time scale and read the outcome from the backend or the
 * log. xUnit makes a new instance of the class for each test, so those fields start fresh. The
 * last test skips the service and feeds broken catalogues to the loader.
 */
using Gloop.Engine.Audio;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Tests.Content;
using Gloop.Engine.Timing;

namespace Gloop.Engine.Tests.Audio;

public sealed class AudioServiceTests
{
    /// <summary>
    /// The volumes here are factors in the numbers the tests expect, so changing one changes the
    /// assertions: 0.5 for the shot and 0.4 for the music.
    /// </summary>
    private const string Catalogue = """
        {
          "sounds": {
            "shot": { "file": "shot.wav", "volume": 0.5 },
            "button": { "file": "button.wav", "volume": 1, "whilePaused": true },
            "music": { "file": "music.ogg", "volume": 0.4, "loop": true }
          }
        }
        """;

    private readonly List<(LogLevel Level, string Message)> _log = new();
    private readonly RecordingAudioBackend _backend = new();
    private readonly GameClock _clock = new();

    /// <summary>
    /// The content folder is disposed when this returns, so the service keeps only the loaded
    /// configuration and a path to the sounds folder. It shares the test's clock, which lets a test
    /// pause game time after the service is made.
    /// </summary>
    private AudioService Service(string catalogue = Catalogue)
    {
        using var content = new ContentFolder().With(SoundsConfig.FileName, catalogue);
        var log = new Log();
        log.AddSink((level, message) => _log.Add((level, message)));
        return new AudioService(_backend, SoundsConfig.Load(content.Library), content.Library.PathOf(SoundsConfig.Folder), log, _clock);
    }

    [Fact]
    public void An_effect_plays_at_its_own_volume_times_the_effects_volume_and_mute_silences_it_without_losing_the_volume()
    {
        var audio = Service();
        audio.Play("shot");
        audio.EffectsVolume = 0.5f;
        audio.Play("shot");
        audio.Muted = true;
        audio.Play("shot");
        audio.Muted = false;
        audio.Play("shot");
        audio.EffectsVolume = 0f;
        audio.Play("shot");

        // Five calls leave three entries. The shot's 0.5 plays at 0.5, then at 0.5 × 0.5 = 0.25,
        // and at 0.25 again after unmuting. The muted call and the one at effects volume 0 never
        // reach the backend.
        Assert.Equal([0.5f, 0.25f, 0.25f], _backend.Played.Select(p => p.Volume));
    }

    [Fact]
    public void Music_loops_at_the_music_volume_is_not_restarted_by_asking_again_and_mute_turns_it_down_to_nothing_and_back()
    {
        var audio = Service();
        audio.MusicVolume = 0.5f;
        audio.PlayMusic("music");
        audio.PlayMusic("music");
        Assert.Single(_backend.Played);
        // The catalogue's 0.4 times the music volume 0.5 gives 0.2.
        Assert.Equal(("music", 0.2f), (_backend.Music, _backend.MusicVolume));

        // Muting acts on music that is already running: its volume drops to 0 and comes back
        // without a second play.
        audio.Muted = true;
        Assert.Equal(0f, _backend.MusicVolume);
        audio.Muted = false;
        audio.MusicVolume = 1f;
        Assert.Equal(0.4f, _backend.MusicVolume);

        // Music is not an effect, and an effect is not music.
        audio.Play("music");
        // Both names exist in the catalogue but are asked for as the wrong kind, so the count of
        // plays stays at one.
        audio.PlayMusic("shot");
        Assert.Single(_backend.Played);
        audio.StopMusic();
        Assert.Null(_backend.Music);
    }

    [Fact]
    public void While_game_time_is_stopped_only_the_sounds_marked_for_the_pause_play()
    {
        var audio = Service();
        _clock.TimeScale = 0f;
        audio.Play("shot");
        audio.Play("button");
        _clock.TimeScale = 1f;
        audio.Play("shot");
        // The shot asked for while time stood still is dropped, not queued: only the later one
        // appears, after the button.
        Assert.Equal(["button", "shot"], _backend.Effects);
    }

    [Fact]
    public void A_name_without_a_sound_is_silent_and_said_once()
    {
        var audio = Service();
        audio.Play("nope");
        audio.Play("nope");
        audio.PlayMusic("nope");
        Assert.Empty(_backend.Played);
        // Three requests, two for an effect and one for music, share a single warning for the
        // name.
        Assert.Single(_log, l => l.Level == LogLevel.Warning && l.Message.Contains("'nope'"));
    }

    [Fact]
    public void Without_a_device_nothing_is_loaded_and_playing_does_nothing()
    {
        using var content = new ContentFolder().With(SoundsConfig.FileName, Catalogue);
        var audio = new AudioService(new SilentAudioBackend(), SoundsConfig.Load(content.Library), content.Library.PathOf("sounds"), new Log(), _clock);
        Assert.False(audio.IsAvailable);
        audio.Play("shot");
        audio.PlayMusic("music");
        // The service still remembers which music was asked for, although no device plays it.
        Assert.Equal("music", audio.Music);
    }

    [Fact]
    public void Playing_allocates_nothing_once_running_with_pitch_changes_mute_and_the_pause()
    {
        // A backend that recorded each play would allocate as its list grew and spoil the
        // measurement, so this one only counts.
        var backend = new CountingBackend();
        var sounds = new Dictionary<string, SoundConfig>
        {
            ["shot"] = new("shot.wav", 0.5f, false, false, 0.1f),
            ["music"] = new("music.ogg", 0.5f, true, true, 0f),
        };
        var audio = new AudioService(backend, new SoundsConfig(sounds), "", new Log(), _clock);
        audio.PlayMusic("music");
        var bytes = Allocations.QuietestOf(3, () =>
        {
            // Play comes first, so each pass plays under the mute and time scale left by the pass
            // before. Pass 0 mutes and stops time, which silences pass 1; pass 1 undoes both, so
            // pass 2 can sound.
            for (var i = 0; i < 1000; i++)
            {
                audio.Play("shot");
                audio.Muted = i % 7 == 0;
                _clock.TimeScale = i % 5 == 0 ? 0f : 1f;
                audio.MusicVolume = i / 1000f;
                audio.Update();
            }
        });
        Assert.Equal(0, bytes);
        // Zero bytes would also result if every play were dropped, so at least one must have
        // reached the device.
        Assert.True(backend.Plays > 0);
    }

    /// <summary>A device that counts and keeps nothing.</summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public int Plays { get; private set; }

        public bool IsAvailable => true;

        public int LoadSound(string name, string path) => 0;

        public int LoadMusic(string name, string path) => 1;

        public void PlaySound(int handle, float volume, float pitch) => Plays++;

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

    /// <summary>
    /// Each row is well-formed JSON with one fault. A bad file or volume is located at that field;
    /// an unknown property, or an entry that is not an object, is located at the entry itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "sounds": { "a": { "file": "a.mp3" } } }""", "$.sounds.a.file")]
    [InlineData("""{ "sounds": { "a": { "file": "../a.wav" } } }""", "$.sounds.a.file")]
    [InlineData("""{ "sounds": { "a": { "file": "a.wav", "volume": 2 } } }""", "$.sounds.a.volume")]
    [InlineData("""{ "sounds": { "a": { "file": "a.wav", "loud": true } } }""", "$.sounds.a")]
    [InlineData("""{ "sounds": { "a": "a.wav" } }""", "$.sounds.a")]
    public void A_broken_catalogue_is_refused_naming_the_file_and_the_field(string json, string at)
    {
        using var content = new ContentFolder().With(SoundsConfig.FileName, json);
        var error = Assert.Throws<ContentException>(() => SoundsConfig.Load(content.Library));
        Assert.Contains(SoundsConfig.FileName, error.Message);
        Assert.Contains(at, error.Message);
    }
}
