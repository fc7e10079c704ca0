/*
 * Checks that user settings survive a round trip through a key-value store, fall back to defaults
 * when absent or damaged, and drive the audio service. UserSettingsStore.Load fills a model from
 * the store and then saves its changes until disposed, so a second model loaded from the same
 * store stands for a new run. Messages logged through Log() are collected in _log, where the tests
 * count warnings.
 */
using Gloop.Engine.Audio;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Settings;
using Gloop.Engine.Storage;

namespace Gloop.Engine.Tests.Settings;

public sealed class UserSettingsStoreTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so this list starts
    /// empty every time.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> _log = new();

    private Log Log()
    {
        var log = new Log();
        log.AddSink((level, message) => _log.Add((level, message)));
        return log;
    }

    [Fact]
    public void Every_change_is_saved_at_once_and_a_new_run_reads_it_back()
    {
        var store = new MemoryKeyValueStore();
        var first = new UserSettingsModel();
        // The first binding is disposed before the second load, so the later values can only come
        // from the store.
        using (UserSettingsStore.Load(first, store, Log()))
        {
            first.MusicVolume.Value = 0.25f;
            first.EffectsVolume.Value = 0f;
            first.Muted.Value = true;
            first.Fullscreen.Value = true;
            first.VSync.Value = false;
            first.ShowFrameRate.Value = true;
            // The negative x checks that a position left of the origin is kept and not taken as
            // damage.
            first.Window.Value = new WindowPlacement(-20, 40, 600, 1000);
        }

        var second = new UserSettingsModel();
        using var _ = UserSettingsStore.Load(second, store, Log());
        Assert.Equal((0.25f, 0f, true, true, false, true), (second.MusicVolume.Value, second.EffectsVolume.Value, second.Muted.Value,
            second.Fullscreen.Value, second.VSync.Value, second.ShowFrameRate.Value));
        Assert.Equal(new WindowPlacement(-20, 40, 600, 1000), second.Window.Value);
        Assert.Empty(_log);
    }

    [Fact]
    public void Nothing_saved_means_the_defaults_and_nothing_is_written_until_something_changes()
    {
        var store = new MemoryKeyValueStore();
        var model = new UserSettingsModel();
        using var _ = UserSettingsStore.Load(model, store, Log());
        Assert.Equal((UserSettingsModel.DefaultMusicVolume, false, true, null), (model.MusicVolume.Value, model.Fullscreen.Value, model.VSync.Value, model.Window.Value));
        // Loading alone must not write the default back, so the key stays absent.
        Assert.False(store.HasInt(UserSettingsStore.MusicVolumeKey));
        Assert.Empty(_log);
    }

    /// <summary>
    /// The cases cover numbers out of range, text where a number is expected and the reverse, and
    /// window text with too small a width, too few parts or parts that are not numbers.
    /// </summary>
    [Theory]
    [InlineData(UserSettingsStore.MusicVolumeKey, 140)]
    [InlineData(UserSettingsStore.EffectsVolumeKey, -1)]
    [InlineData(UserSettingsStore.FullscreenKey, 2)]
    [InlineData(UserSettingsStore.VSyncKey, "yes")]
    [InlineData(UserSettingsStore.WindowKey, "10,10,20,900")]
    [InlineData(UserSettingsStore.WindowKey, "10,10,600")]
    [InlineData(UserSettingsStore.WindowKey, "a,b,c,d")]
    [InlineData(UserSettingsStore.WindowKey, 7)]
    public void A_damaged_setting_keeps_its_default_with_one_warning_naming_it_and_the_others_still_load(string key, object saved)
    {
        var store = new MemoryKeyValueStore();
        // A valid value beside the damaged one; it differs from the default, so the last assertion
        // shows that loading went on past the damage.
        store.SetInt(UserSettingsStore.MutedKey, 1);
        // The runtime type of the saved value picks the setter, which lets a case store the wrong
        // kind of value under a key.
        if (saved is int number) store.SetInt(key, number);
        else store.SetString(key, (string)saved);
        var model = new UserSettingsModel();
        var defaults = new UserSettingsModel();

        using var _ = UserSettingsStore.Load(model, store, Log());

        var warning = Assert.Single(_log);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(key, warning.Message);
        Assert.Equal((defaults.MusicVolume.Value, defaults.EffectsVolume.Value, defaults.Fullscreen.Value, defaults.VSync.Value, defaults.Window.Value),
            (model.MusicVolume.Value, model.EffectsVolume.Value, model.Fullscreen.Value, model.VSync.Value, model.Window.Value));
        Assert.True(model.Muted.Value);
    }

    [Fact]
    public void The_audio_service_follows_the_volumes_and_mute_from_the_values_they_hold()
    {
        var backend = new RecordingAudioBackend();
        var audio = new AudioService(backend, new SoundsConfig(new Dictionary<string, SoundConfig> { ["a"] = new("a.wav", 1f, false, false, 0f) }), "", new Log());
        var model = new UserSettingsModel();
        model.EffectsVolume.Value = 0.5f;
        // Applies the current values at once, so the 0.5 set beforehand already holds for the
        // first sound.
        using var _ = model.ApplyTo(audio);
        audio.Play("a");
        model.Muted.Value = true;
        audio.Play("a");
        model.Muted.Value = false;
        model.EffectsVolume.Value = 1f;
        audio.Play("a");
        // Three plays give only two entries, because the one made while muted never reached the
        // backend. The last uses the volume changed after unmuting.
        Assert.Equal([0.5f, 1f], backend.Played.Select(p => p.Volume));
        // The music volume was never changed here, so this value can only have come from ApplyTo
        // passing on what the model held.
        Assert.Equal(UserSettingsModel.DefaultMusicVolume, audio.MusicVolume);
    }
}
