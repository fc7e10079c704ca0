/*
 * Copies stored settings into the model once, then mirrors later model changes back to the
 * key-value store. Loading goes through typed readers that check kind and range and return null
 * for both missing and damaged entries, so the caller only assigns usable values. Saving is a set
 * of subscriptions, made after loading and owned by the caller through one disposable. The class
 * holds no state of its own.
 */
using System.Globalization;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using R3;

namespace Gloop.Engine.Settings;

/// <summary>
/// Keeps the player's settings in the store, beside the progress: volumes as whole percents, the
/// switches as 0 or 1, the window as "x,y,width,height". <see cref="Load"/> reads them into the
/// model; a setting that is damaged (out of range, or of the wrong kind) keeps its default and is
/// named in one warning. From then on every change is written at once.
/// </summary>
public static class UserSettingsStore
{
    /// <summary>
    /// These names are what the store holds, so renaming one makes the next load miss the saved
    /// value.
    /// </summary>
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string EffectsVolumeKey = "Settings.EffectsVolume";
    public const string MutedKey = "Settings.Muted";
    public const string FullscreenKey = "Settings.Fullscreen";
    public const string VSyncKey = "Settings.VSync";
    public const string ShowFrameRateKey = "Settings.ShowFrameRate";
    public const string WindowKey = "Settings.Window";

    /// <summary>Reads the saved settings into <paramref name="model"/>, then saves each change; dispose to stop saving.</summary>
    public static IDisposable Load(UserSettingsModel model, IKeyValueStore store, Log log)
    {
        // A null result leaves the property as it is, so falling back to the defaults relies on a
        // model that still has them.
        if (ReadPercent(store, MusicVolumeKey, log) is { } music) model.MusicVolume.Value = music;
        if (ReadPercent(store, EffectsVolumeKey, log) is { } effects) model.EffectsVolume.Value = effects;
        if (ReadSwitch(store, MutedKey, log) is { } muted) model.Muted.Value = muted;
        if (ReadSwitch(store, FullscreenKey, log) is { } fullscreen) model.Fullscreen.Value = fullscreen;
        if (ReadSwitch(store, VSyncKey, log) is { } vsync) model.VSync.Value = vsync;
        if (ReadSwitch(store, ShowFrameRateKey, log) is { } fps) model.ShowFrameRate.Value = fps;
        if (ReadWindow(store, log) is { } window) model.Window.Value = window;

        // A reactive property sends its current value on subscription. Skip(1) drops it, so
        // loading alone writes nothing and a damaged entry is not replaced by the default.
        return Disposable.Combine(
            model.MusicVolume.Skip(1).Subscribe(v => store.SetInt(MusicVolumeKey, ToPercent(v))),
            model.EffectsVolume.Skip(1).Subscribe(v => store.SetInt(EffectsVolumeKey, ToPercent(v))),
            model.Muted.Skip(1).Subscribe(v => store.SetInt(MutedKey, v ? 1 : 0)),
            model.Fullscreen.Skip(1).Subscribe(v => store.SetInt(FullscreenKey, v ? 1 : 0)),
            model.VSync.Skip(1).Subscribe(v => store.SetInt(VSyncKey, v ? 1 : 0)),
            model.ShowFrameRate.Skip(1).Subscribe(v => store.SetInt(ShowFrameRateKey, v ? 1 : 0)),
            model.Window.Skip(1).Subscribe(w =>
            {
                // Invariant formatting matches the parser in ReadWindow. Null removes the key,
                // which the next load reads as no saved placement.
                if (w is { } p) store.SetString(WindowKey, string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y},{p.Width},{p.Height}"));
                else store.DeleteKey(WindowKey);
            }));
    }

    /// <summary>
    /// Clamping keeps the result within the range ReadPercent accepts: 1.2 is stored as 100.
    /// Rounding loses finer steps: 0.333 is stored as 33 and comes back as 0.33.
    /// </summary>
    private static int ToPercent(float volume) => (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f);

    private static float? ReadPercent(IKeyValueStore store, string key, Log log) =>
        ReadInt(store, key, 0, 100, "a whole percent from 0 to 100", log) is { } percent ? percent / 100f : null;

    /// <summary>
    /// The range check comes first, so a stored 2 is reported as damage and not taken as false.
    /// </summary>
    private static bool? ReadSwitch(IKeyValueStore store, string key, Log log) =>
        ReadInt(store, key, 0, 1, "0 or 1", log) is { } value ? value == 1 : null;

    /// <summary>
    /// Returns null silently when the key is absent, and with a warning when the value is unusable.
    /// The integer is looked up first, so one saved later takes precedence over a damaged string
    /// under the same key.
    /// </summary>
    private static int? ReadInt(IKeyValueStore store, string key, int min, int max, string expected, Log log)
    {
        if (store.HasInt(key))
        {
            var value = store.GetInt(key);
            if (value >= min && value <= max) return value;
            Damaged(log, key, value.ToString(CultureInfo.InvariantCulture), expected);
            return null;
        }

        if (store.HasString(key)) Damaged(log, key, $"\"{store.GetString(key)}\"", expected);
        return null;
    }

    private static WindowPlacement? ReadWindow(IKeyValueStore store, Log log)
    {
        const string expected = "\"x,y,width,height\" with a size from 64 to 16384";
        if (store.HasInt(WindowKey))
        {
            Damaged(log, WindowKey, store.GetInt(WindowKey).ToString(CultureInfo.InvariantCulture), expected);
            return null;
        }

        if (!store.HasString(WindowKey)) return null;
        var text = store.GetString(WindowKey);
        var parts = text.Split(',');
        var numbers = new int[4];
        // The length check must come first because the lambda writes to numbers[i]. All runs the
        // parsing, so the range checks see filled slots. "-1920,0,1280,720" passes; a space after
        // a comma fails, as does a position beyond 100000 either way.
        if (parts.Length == 4 && parts.Select((p, i) => int.TryParse(p, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i])).All(ok => ok)
            && numbers[2] is >= 64 and <= 16384 && numbers[3] is >= 64 and <= 16384 && Math.Abs(numbers[0]) <= 100000 && Math.Abs(numbers[1]) <= 100000)
        {
            return new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3]);
        }

        Damaged(log, WindowKey, $"\"{text}\"", expected);
        return null;
    }

    /// <summary>
    /// Only logs; the damaged value stays in the store.
    /// </summary>
    private static void Damaged(Log log, string key, string found, string expected) =>
        log.System(LogLevel.Warning, $"The saved setting {key} is damaged (found {found}, expected {expected}); it keeps its default");
}
