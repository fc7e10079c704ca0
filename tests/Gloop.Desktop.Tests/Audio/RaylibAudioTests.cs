using Gloop.Engine.Diagnostics;

namespace Gloop.Desktop.Tests.Audio;

/// <summary>The game's sounds through Raylib's real audio, in the real program.</summary>
public sealed class RaylibAudioTests
{
    private const string AlsaConfig = "/usr/share/alsa/alsa.conf";

    [WindowFact]
    public void Where_there_is_a_sound_device_every_shipped_sound_loads_and_a_replay_plays_through_them()
    {
        // The machine's own sound library, pointed at its "null" device, which takes every sample
        // and plays it nowhere: a device as far as the game can tell.
        Assert.True(File.Exists(AlsaConfig), $"{AlsaConfig} (libasound2) is installed");
        var data = GloopProcess.TempDirectory();
        var config = Path.Combine(data, "alsa.conf");
        File.WriteAllText(config, File.ReadAllText(AlsaConfig) + "\npcm.!default { type null }\n");

        var result = GloopProcess.RunWith(new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config },
            "--replay", Path.Combine(AppContext.BaseDirectory, "content", "replays", "level-03.json"), "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Contains("won", result.Output);
        var log = File.ReadAllText(Path.Combine(data, FileLogSink.DefaultFileName));
        Assert.DoesNotContain("Sound is off", log);
        Assert.DoesNotContain("could not be read", log);
        Assert.Equal("", result.Errors.Trim());
    }

    [WindowFact]
    public void Without_a_sound_device_the_window_runs_silent_saying_so_once_in_the_log_and_nothing_on_the_console()
    {
        var data = GloopProcess.TempDirectory();
        var config = Path.Combine(data, "alsa.conf");
        // A sound library that finds no card at all, as on a server.
        File.WriteAllText(config, File.Exists(AlsaConfig) ? File.ReadAllText(AlsaConfig) + "\npcm.!default { type hw card 9 }\n" : "");

        var result = GloopProcess.RunWith(new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, "--frames", "30", "--data-dir", data);

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Equal("", result.Errors.Trim());
        var log = File.ReadAllText(Path.Combine(data, FileLogSink.DefaultFileName));
        Assert.Single(log.Split('\n'), l => l.Contains("Sound is off"));
    }
}
