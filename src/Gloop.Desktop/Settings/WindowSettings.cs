using System.Numerics;
using Gloop.Engine;
using Gloop.Engine.Input;
using Gloop.Engine.Settings;
using Raylib_cs;

namespace Gloop.Desktop.Settings;

/// <summary>
/// Applies the player's window settings to the Raylib window and keeps them: fullscreen (a
/// borderless window over the whole monitor, so the desktop's resolution never changes), vertical
/// sync, and the window's place and size, put back when the program starts and written down when
/// it ends. It also reads the settings keys of every frame: M mutes, F11 and Alt+Enter switch
/// fullscreen.
/// </summary>
internal sealed class WindowSettings
{
    private readonly GameHost _host;
    private readonly UserSettingsModel _settings;
    private bool _fullscreenApplied;

    public WindowSettings(GameHost host)
    {
        _host = host;
        _settings = host.UserSettings;
    }

    /// <summary>The remembered size for a new window, unless the command line asked for another one.</summary>
    public (int Width, int Height) InitialSize(int width, int height, bool sizeAsked) =>
        !sizeAsked && _settings.Window.Value is { } saved ? (saved.Width, saved.Height) : (width, height);

    /// <summary>Puts a new window where it was last time, if that place is still on a monitor.</summary>
    public void PlaceNewWindow()
    {
        if (_settings.Window.Value is not { } saved) return;
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            var size = new Vector2(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            // The title bar's corner must land on the monitor, or the window could not be grabbed.
            if (saved.X >= origin.X && saved.Y >= origin.Y && saved.X < origin.X + size.X - 32 && saved.Y < origin.Y + size.Y - 32)
            {
                Raylib.SetWindowPosition(saved.X, saved.Y);
                return;
            }
        }
    }

    /// <summary>Vertical sync as the player set it (it decides over the game's own pacing).</summary>
    public int VSyncCount => _settings.VSync.Value ? 1 : 0;

    /// <summary>Called before every frame: brings the window to the fullscreen setting when they differ.</summary>
    public void Apply()
    {
        var wanted = _settings.Fullscreen.Value;
        if (wanted == _fullscreenApplied) return;
        if (wanted) Remember();
        Raylib.ToggleBorderlessWindowed();
        _fullscreenApplied = wanted;
        if (!wanted && _settings.Window.Value is { } saved)
        {
            Raylib.SetWindowSize(saved.Width, saved.Height);
            Raylib.SetWindowPosition(saved.X, saved.Y);
        }
    }

    /// <summary>Called after every frame, with the frame's keys.</summary>
    public void HandleKeys()
    {
        var input = _host.Input;
        if (input.GetKeyDown(KeyCode.M)) _settings.Muted.Value = !_settings.Muted.Value;
        var alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        if (input.GetKeyDown(KeyCode.F11) || (alt && input.GetKeyDown(KeyCode.Enter))) _settings.Fullscreen.Value = !_settings.Fullscreen.Value;
    }

    /// <summary>Writes down the window's place and size (not while it fills the monitor).</summary>
    public void Remember()
    {
        if (_fullscreenApplied || !Raylib.IsWindowReady()) return;
        var position = Raylib.GetWindowPosition();
        _settings.Window.Value = new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
