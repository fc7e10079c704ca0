/*
 * Checks how the metaball settings are loaded from JSON, how bad values are reported and how they
 * end up on the composite material. The failure tests start from the shipped file, change one
 * value, write the result into a temporary content folder and load it from there, so the changed
 * value is the only difference from settings that load. Dispose removes that folder after each
 * test.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Game.SoftBody.Rendering;

namespace Gloop.Game.Tests.Rendering;

public sealed class MetaballsConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and cases
    /// cannot disturb one another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gloop-metaballs-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_shipped_settings_load_and_their_shaders_exist()
    {
        var content = new ContentLibrary(ContentLibrary.DefaultRoot);
        var config = MetaballsConfigLoader.Load(content);

        Assert.True(config.Enabled);
        Assert.Equal(8, config.Layer);
        Assert.InRange(config.Downsample, 1, 4);
        Assert.InRange(config.BlurPasses, 1, 8);
        // Threshold and outline width together must stay under 1, the top of the range the
        // threshold is measured in.
        Assert.True(config.OutlineWidth < 1f - config.Threshold);
        Assert.True(File.Exists(content.PathOf(Path.Combine("shaders", config.BlurShader + ".fs.glsl"))));
        Assert.True(File.Exists(content.PathOf(Path.Combine("shaders", config.CompositeShader + ".fs.glsl"))));
    }

    /// <summary>
    /// The second argument is raw JSON text, which is why strings carry their own quotes. Besides
    /// values out of range, the rows cover a layer name that does not exist, a shader name that is
    /// a path or empty, and a key the settings do not know.
    /// </summary>
    [Theory]
    [InlineData("downsample", "0", "$.downsample")]
    [InlineData("blurPasses", "0", "$.blurPasses")]
    [InlineData("layer", "\"Nowhere\"", "$.layer")]
    [InlineData("blurShader", "\"../../etc/passwd\"", "$.blurShader")]
    [InlineData("blurShader", "\"\"", "$.blurShader")]
    [InlineData("colour", "1", "$.colour")]
    public void A_bad_setting_names_the_file_and_its_path(string key, string json, string path)
    {
        var root = ShippedJson();
        root[key] = JsonNode.Parse(json);

        var error = Assert.Throws<ContentException>(() => Load(root));

        Assert.Equal(MetaballsConfig.FileName, error.File);
        // The location is a JSON path from the root "$", so the message can point at the exact
        // key.
        Assert.Equal(path, error.Location);
    }

    [Theory]
    [InlineData("threshold", "1.5", "$.composite.threshold")]
    [InlineData("color", "\"green\"", "$.composite.color")]
    [InlineData("shader", "\"a/b\"", "$.composite.shader")]
    public void A_bad_composite_setting_names_its_path(string key, string json, string path)
    {
        var root = ShippedJson();
        // The composite settings sit in a nested object, so the reported path gains that step, as
        // in "$.composite.threshold".
        root["composite"]![key] = JsonNode.Parse(json);

        var error = Assert.Throws<ContentException>(() => Load(root));
        Assert.Equal(path, error.Location);
    }

    [Fact]
    public void The_composite_material_carries_the_look()
    {
        // Every number differs from the others, so a value written to the wrong shader property
        // would show.
        var config = new MetaballsConfig
        {
            Color = Color.Green,
            OutlineColor = Color.Black,
            Threshold = 0.4f,
            OutlineWidth = 0.05f,
            Shine = 0.3f,
        };

        var material = MetaballsInstaller.CompositeMaterial(config);

        Assert.Equal(config.CompositeShader, material.Shader);
        Assert.Equal(Color.Green, material.GetColor("_Color"));
        Assert.Equal(Color.Black, material.GetColor("_OutlineColor"));
        Assert.Equal(0.4f, material.GetFloat("_Threshold"));
        Assert.Equal(0.05f, material.GetFloat("_OutlineWidth"));
        Assert.Equal(0.3f, material.GetFloat("_Shine"));
    }

    public void Dispose()
    {
        // Tests that read only the shipped content never create the folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private MetaballsConfig Load(JsonObject root)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "config"));
        File.WriteAllText(Path.Combine(_dir, MetaballsConfig.FileName), root.ToJsonString());
        // Copy does not overwrite, so Load can be called only once per test instance.
        File.Copy(Path.Combine(ContentLibrary.DefaultRoot, "config", "physics.json"), Path.Combine(_dir, "config", "physics.json"));
        return MetaballsConfigLoader.Load(new ContentLibrary(_dir));
    }

    /// <summary>
    /// Parsed afresh on each call, so a test may change its copy freely. Comments have to be
    /// skipped explicitly because the parser rejects them by default.
    /// </summary>
    private static JsonObject ShippedJson() =>
        JsonNode.Parse(
            File.ReadAllText(Path.Combine(ContentLibrary.DefaultRoot, MetaballsConfig.FileName)),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
}
