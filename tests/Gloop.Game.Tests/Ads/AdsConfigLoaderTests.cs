/*
 * Checks that AdsConfigLoader accepts the repository's ads settings and rejects damaged copies
 * with a ContentException that locates the bad entry. Each failing case parses the shipped JSON
 * afresh, spoils or removes one entry and hands it to Load, which writes it under a temporary
 * content folder and runs the real loader on it. Dispose removes that folder.
 */
using System.Text.Json.Nodes;
using Gloop.Engine.Content;
using Gloop.Game.Ads.Configs;

namespace Gloop.Game.Tests.Ads;

public sealed class AdsConfigLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random suffix gives each its own
    /// folder and parallel runs do not collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gloop-ads-config-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_shipped_settings_load()
    {
        var config = AdsConfigLoader.Load(new ContentLibrary(ShippedContent()));

        Assert.Equal(86, config.SdkKey.Length);
        Assert.Equal(30f, config.InterstitialIntervalSeconds);
        Assert.Equal("http", config.Connectivity.ProbeUrl.Scheme);
        Assert.True(config.Connectivity.TimeoutSeconds < config.Connectivity.CooldownSeconds);
        // The key must stay out of the text form, so that printing the config does not reveal it.
        Assert.DoesNotContain(config.SdkKey, config.ToString());
    }

    /// <summary>
    /// The second value is raw JSON, hence the inner quotes. The ad unit cases break one rule each:
    /// uppercase digits, 15 characters instead of 16, and a number where a string is required.
    /// </summary>
    [Theory]
    [InlineData("sdkKey", "\"short\"", "$.sdkKey", "86 letters")]
    [InlineData("sdkKey", "\"" + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!" + "\"", "$.sdkKey", "86 letters")]
    [InlineData("interstitialAdUnit", "\"C36A9918A4B083F8\"", "$.interstitialAdUnit", "16 lowercase hexadecimal")]
    [InlineData("bannerAdUnit", "\"11f707e312ecce9\"", "$.bannerAdUnit", "16 lowercase hexadecimal")]
    [InlineData("rewardedAdUnit", "12", "$.rewardedAdUnit", "string")]
    [InlineData("interstitialIntervalSeconds", "-1", "$.interstitialIntervalSeconds", "")]
    public void A_bad_setting_names_the_file_its_path_and_what_was_expected(string key, string json, string path, string expected)
    {
        var root = ShippedJson();
        root[key] = JsonNode.Parse(json);

        var error = Assert.Throws<ContentException>(() => Load(root));

        Assert.Equal("config/ads.json", error.File);
        Assert.Equal(path, error.Location);
        Assert.Contains(expected, error.Message);
        Assert.DoesNotContain("aaaaaaaaaaaaaaaaaaaa", error.Message); // a bad key is never echoed
    }

    /// <summary>
    /// One address has a scheme of the wrong kind, the other has no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("\"ftp://example.com/\"")]
    [InlineData("\"example.com\"")]
    public void The_probe_must_be_a_web_address(string url)
    {
        var root = ShippedJson();
        root["connectivity"]!["probeUrl"] = JsonNode.Parse(url);

        var error = Assert.Throws<ContentException>(() => Load(root));
        Assert.Equal("$.connectivity.probeUrl", error.Location);
    }

    [Fact]
    public void A_missing_section_is_named()
    {
        var root = ShippedJson();
        root.Remove("connectivity");

        var error = Assert.Throws<ContentException>(() => Load(root));
        Assert.Equal("$.connectivity", error.Location);
    }

    public void Dispose()
    {
        // Tests that never call Load leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private AdsConfig Load(JsonObject root)
    {
        // WriteAllText does not create folders, so this one must exist first.
        Directory.CreateDirectory(Path.Combine(_dir, "config"));
        File.WriteAllText(Path.Combine(_dir, AdsConfig.FileName), root.ToJsonString());
        return AdsConfigLoader.Load(new ContentLibrary(_dir));
    }

    private static JsonObject ShippedJson() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent(), AdsConfig.FileName)))!.AsObject();

    private static string ShippedContent() => TestFolders.RepositoryContent;
}
