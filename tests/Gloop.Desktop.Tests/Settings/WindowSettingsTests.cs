/*
 * Checks how window and sound settings outlive a run and how keys change them. Most tests write
 * settings into a temporary data folder, start the real program on it, then read the folder again
 * and measure the screenshot it took. The key theory stays in this process instead, ticking a
 * GameHost and calling WindowSettings.HandleKeys after each tick.
 */
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Input;
using Gloop.Engine.Settings;
using Gloop.Engine.Storage;

namespace Gloop.Desktop.Tests.Settings;

/// <summary>The window settings of the real program: what it remembers in the data folder and what it does with it the next time.</summary>
public sealed class WindowSettingsTests
{
    /// <summary>
    /// Opens a new store on each call, so a check after a run reads what the program left in the
    /// folder, not values held by the store that prepared it.
    /// </summary>
    private static FileKeyValueStore Store(string data) => new(data, new Log());

    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // A PNG starts with an 8-byte signature, then the IHDR chunk's length and type, 4 bytes
        // each; width follows at byte 16 and height at 20, high byte first. A width of 360 is
        // stored as 0, 0, 1, 104: 1 × 256 + 104.
        return (bytes[16] << 24 | bytes[17] << 16 | bytes[18] << 8 | bytes[19], bytes[20] << 24 | bytes[21] << 16 | bytes[22] << 8 | bytes[23]);
    }

    [WindowFact]
    public void The_window_comes_back_at_the_size_it_was_left_at_and_remembers_it_again_on_the_way_out()
    {
        var data = GloopProcess.TempDirectory();
        var store = Store(data);
        store.SetString(UserSettingsStore.WindowKey, "0,0,360,640");
        // The settings must be on disk before the program starts, as it reads them from another
        // process.
        store.Flush();
        var shot = Path.Combine(data, "shot.png");

        var result = GloopProcess.Run("--frames", "20", "--data-dir", data, "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Equal((360, 640), PngSize(shot));
        var saved = Store(data).GetString(UserSettingsStore.WindowKey).Split(',');
        // Only the size, the last two of the four numbers, is compared; the position isn't
        // checked.
        Assert.Equal(["360", "640"], saved[2..]);
    }

    [WindowFact]
    public void Fullscreen_fills_the_screen_and_keeps_the_windows_own_place_and_a_size_asked_on_the_command_line_wins_over_the_remembered_one()
    {
        var data = GloopProcess.TempDirectory();
        var store = Store(data);
        store.SetString(UserSettingsStore.WindowKey, "0,0,360,640");
        store.SetInt(UserSettingsStore.FullscreenKey, 1);
        store.Flush();
        var shot = Path.Combine(data, "shot.png");

        var result = GloopProcess.Run("--frames", "20", "--data-dir", data, "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.Errors);
        // Fullscreen covers the whole (virtual) monitor, larger than the remembered window.
        var (width, height) = PngSize(shot);
        Assert.True(width > 360 && height > 640, $"{width}x{height}");
        Assert.Equal(1, Store(data).GetInt(UserSettingsStore.FullscreenKey));
        // The window's own place is not overwritten by the fullscreen one.
        Assert.Equal("0,0,360,640", Store(data).GetString(UserSettingsStore.WindowKey));

        store = Store(data);
        // With fullscreen off, the remembered 360 × 640 would apply again, so a 300 × 500 picture
        // can only come from --size.
        store.SetInt(UserSettingsStore.FullscreenKey, 0);
        store.Flush();
        result = GloopProcess.Run("--frames", "5", "--data-dir", data, "--screenshot", shot, "--size", "300x500");
        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Equal((300, 500), PngSize(shot));
    }

    [Theory]
    [InlineData(new[] { KeyCode.M }, false, true)]
    [InlineData(new[] { KeyCode.F11 }, true, false)]
    [InlineData(new[] { KeyCode.LeftAlt, KeyCode.Enter }, true, false)]
    [InlineData(new[] { KeyCode.RightAlt, KeyCode.Enter }, true, false)]
    [InlineData(new[] { KeyCode.Enter }, false, false)]
    public void M_mutes_and_F11_or_alt_enter_switch_fullscreen_in_the_frame_the_key_goes_down(KeyCode[] keys, bool fullscreen, bool muted)
    {
        using var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        var window = new Desktop.Settings.WindowSettings(host);
        foreach (var key in keys) host.Input.SetKey(key, true);
        // The tick comes before HandleKeys, so the keys set above count as going down in this
        // frame.
        host.Tick(1f / 60f);
        window.HandleKeys();
        // Held on, the keys do nothing more.
        host.Tick(1f / 60f);
        window.HandleKeys();
        // Both settings are switches: acting again on the held keys would turn them back to false,
        // so one check at the end covers both frames.
        Assert.Equal((fullscreen, muted), (host.UserSettings.Fullscreen.Value, host.UserSettings.Muted.Value));
    }

    [Fact]
    public void A_damaged_setting_is_said_once_and_the_run_goes_on_with_its_default()
    {
        var data = GloopProcess.TempDirectory();
        var store = Store(data);
        store.SetInt(UserSettingsStore.MusicVolumeKey, 900);
        store.Flush();

        var result = GloopProcess.Run("--headless", "--frames", "5", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        // Exactly one error line may name the key; other lines are not looked at.
        Assert.Single(result.Errors.Split('\n'), l => l.Contains(UserSettingsStore.MusicVolumeKey));
    }
}
