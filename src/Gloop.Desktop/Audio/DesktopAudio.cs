using Gloop.Engine;
using Gloop.Engine.Audio;
using Gloop.Engine.Diagnostics;
using R3;
using Raylib_cs;

namespace Gloop.Desktop.Audio;

/// <summary>Gives a desktop run its sound: the device's in the window, none headless; either way the log says once when the game is silent.</summary>
internal static class DesktopAudio
{
    /// <summary>Makes the host's audio service from the content's catalogue, following the player's volume settings; the caller disposes it after the run.</summary>
    public static IDisposable Install(GameHost host, bool headless)
    {
        IAudioBackend backend;
        if (headless)
        {
            backend = new SilentAudioBackend();
            host.Log.System(LogLevel.Info, "Sound is off: the game runs without a window");
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            backend = RaylibAudioBackend.Open(out var reason);
            if (reason is not null) host.Log.System(LogLevel.Info, $"Sound is off: {reason}; the game runs silent");
        }

        var audio = new AudioService(backend, SoundsConfig.Load(host.Content), host.Content.PathOf(SoundsConfig.Folder), host.Log, host.Clock);
        host.Audio = audio;
        var settings = host.UserSettings.ApplyTo(audio);
        return Disposable.Combine(settings, audio);
    }
}
