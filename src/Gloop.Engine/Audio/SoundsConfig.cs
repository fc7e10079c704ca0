using Gloop.Engine.Content;

namespace Gloop.Engine.Audio;

/// <summary>One named sound of the catalogue.</summary>
/// <param name="File">The WAV or OGG file, relative to the sounds folder.</param>
/// <param name="Volume">Its own loudness, 0 to 1, before the player's volume settings.</param>
/// <param name="Loop">True for music: streamed and looping, played with <see cref="AudioService.PlayMusic"/>.</param>
/// <param name="WhilePaused">True for sounds of the menus, which play while game time is stopped; every other effect is held back then.</param>
/// <param name="PitchJitter">Each play is pitched up or down by up to this fraction, so a sound heard often does not sound mechanical.</param>
public readonly record struct SoundConfig(string File, float Volume, bool Loop, bool WhilePaused, float PitchJitter);

/// <summary>The catalogue of the game's sounds, <c>sounds/sounds.json</c>: each name the game plays, its file and how loud.</summary>
public sealed class SoundsConfig
{
    public const string Folder = "sounds";

    public const string FileName = "sounds/sounds.json";

    public SoundsConfig(IReadOnlyDictionary<string, SoundConfig> sounds)
    {
        Sounds = sounds;
    }

    public static SoundsConfig Empty { get; } = new(new Dictionary<string, SoundConfig>());

    public IReadOnlyDictionary<string, SoundConfig> Sounds { get; }

    /// <summary>The shipped catalogue; none when the content folder has no sounds. A broken catalogue names the file and the field.</summary>
    public static SoundsConfig Load(ContentLibrary content)
    {
        if (!content.Exists(FileName)) return Empty;
        var root = content.Open(FileName).Root;
        root.ExpectOnly("sounds");
        var sounds = new Dictionary<string, SoundConfig>(StringComparer.Ordinal);
        foreach (var (name, node) in root.GetObject("sounds").Properties())
        {
            node.AsObject();
            node.ExpectOnly("file", "volume", "loop", "whilePaused", "pitchJitter");
            var file = node.GetString("file", nonEmpty: true);
            if (Path.IsPathRooted(file) || file.Split('/', '\\').Contains("..")) throw node.Get("file").Fail("a file inside the sounds folder");
            var extension = Path.GetExtension(file).ToLowerInvariant();
            if (extension is not (".wav" or ".ogg")) throw node.Get("file").Fail("a .wav or .ogg file");
            sounds[name] = new SoundConfig(file, node.GetFloatOr("volume", 1f, 0f, 1f), node.GetBoolOr("loop", false),
                node.GetBoolOr("whilePaused", false), node.GetFloatOr("pitchJitter", 0f, 0f, 0.5f));
        }

        return new SoundsConfig(sounds);
    }
}
