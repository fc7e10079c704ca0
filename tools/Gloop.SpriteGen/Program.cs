/*
 * Draws each catalogue recipe on its own raster and saves it as a PNG, gathering borders on the
 * way into the text that becomes sprites.json after the loop.
 */
using System.Globalization;
using System.Text;
using Gloop.SpriteGen;

// Run: dotnet run --project tools/Gloop.SpriteGen [FOLDER]
// Draws every UI sprite into content/sprites (or the folder given), with sprites.json beside
// them listing the borders of the stretchable ones.
var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "content", "sprites");
Directory.CreateDirectory(folder);
Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);

var borders = new StringBuilder();
foreach (var recipe in SpriteCatalogue.All())
{
    var raster = new SpriteRaster(recipe.Width, recipe.Height);
    recipe.Draw(raster);
    raster.Save(Path.Combine(folder, recipe.Name + ".png"));
    if (recipe.Border is { } b)
    {
        // The comma goes before each entry but the first, so none trails.
        if (borders.Length > 0) borders.Append(",\n");
        borders.Append(CultureInfo.InvariantCulture, $"    \"{recipe.Name}\": {{ \"border\": [{b[0]}, {b[1]}, {b[2]}, {b[3]}] }}");
    }

    Console.WriteLine($"{recipe.Name}.png {recipe.Width}x{recipe.Height}");
}

// The text holds // lines, so its reader must accept comments in JSON.
File.WriteAllText(Path.Combine(folder, "sprites.json"),
    "{\n  // Written by tools/Gloop.SpriteGen. Stretchable sprites: the border (left, top, right, bottom, in\n"
    + "  // pixels) keeps its size, scaled with the canvas, while the middle stretches.\n"
    + "  \"sliced\": {\n" + borders + "\n  }\n}\n");
return 0;

// Climbs from the current directory, not the program's own, to the nearest folder holding
// Gloop.slnx; above the root Parent is null, which ends the loop and throws.
static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Gloop.slnx"))) return dir.FullName;
    }

    throw new DirectoryNotFoundException("Run from inside the repository, or give the sprites folder.");
}
