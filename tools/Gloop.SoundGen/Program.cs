/*
 * Renders each recipe of SoundCatalogue to a WAV file and builds the matching catalogue entry in
 * the same pass. The entries gather in one StringBuilder, and sounds.json is written only after
 * the loop, so a recipe that throws leaves the old catalogue in place.
 */
using System.Globalization;
using System.Text;
using Gloop.SoundGen;

// Run: dotnet run --project tools/Gloop.SoundGen [FOLDER]
// Synthesizes every sound of the game into content/sounds (or the folder given) as 16-bit mono WAV
// files, with sounds.json beside them: the catalogue the game plays them by name from.
var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "content", "sounds");
Directory.CreateDirectory(folder);

var catalogue = new StringBuilder();
foreach (var recipe in SoundCatalogue.All())
{
    var synth = recipe.Make();
    var file = recipe.Name + ".wav";
    Wav.Write(Path.Combine(folder, file), synth.Samples, Synth.SampleRate);
    // The comma goes before every entry but the first, so none trails the last.
    if (catalogue.Length > 0) catalogue.Append(",\n");
    // The invariant culture keeps the decimal point: 0.35 must not become 0,35, which would break
    // the JSON.
    catalogue.Append(CultureInfo.InvariantCulture, $"    \"{recipe.Name}\": {{ \"file\": \"{file}\", \"volume\": {recipe.Volume:0.##}");
    // Optional fields are written only when set.
    if (recipe.Loop) catalogue.Append(", \"loop\": true");
    if (recipe.WhilePaused) catalogue.Append(", \"whilePaused\": true");
    if (recipe.PitchJitter > 0f) catalogue.Append(CultureInfo.InvariantCulture, $", \"pitchJitter\": {recipe.PitchJitter:0.###}");
    catalogue.Append(" }");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{file} {synth.Seconds:0.00} s"));
}

// The text carries // comments, so its reader must accept them.
File.WriteAllText(Path.Combine(folder, "sounds.json"),
    "{\n  // Written by tools/Gloop.SoundGen. Each sound the game plays by name: its file, its loudness (0 to 1,\n"
    + "  // before the player's volume settings), \"loop\" for music, \"whilePaused\" for sounds heard in the\n"
    + "  // pause menu, \"pitchJitter\" for a random change of pitch on each play (a fraction).\n"
    + "  \"sounds\": {\n" + catalogue + "\n  }\n}\n");
return 0;

static string FindRepositoryRoot()
{
    // Climbs from the working directory until a folder holds the solution file; Parent is null at
    // the root, which ends the loop.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Gloop.slnx"))) return dir.FullName;
    }

    throw new DirectoryNotFoundException("Run from inside the repository, or give the sounds folder.");
}
