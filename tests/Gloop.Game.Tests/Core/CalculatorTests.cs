/*
 * Checks how a Calculator turns a characteristic and a level into a number, and how its settings
 * are loaded. Rows pair a key with a list of values; the calculator picks a row by key and uses
 * the level as a zero-based index into it. Most tests build rows in memory, while the last two go
 * through CalculatorConfigLoader, with the shipped files and with broken JSON. A missing row gives
 * the default quietly, but a level outside an existing row throws.
 */
using Gloop.Engine.Content;
using Gloop.Game.Core.Calculation;
using Gloop.Game.Player.Configs;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Tests.Core;

public class CalculatorTests
{
    /// <summary>
    /// Builds one float row per pair, in the order given; that order matters when a key is
    /// repeated.
    /// </summary>
    private static Calculator With(params (CharacteristicEnum Key, float[] Values)[] rows) =>
        new(new CalculatorConfigSO(rows.Select(r => (CalcConfig)new CalcFloatCharacteristicConfig(r.Key, r.Values.ToList())).ToList()));

    /// <summary>
    /// A row keyed by int, needed to try Filter with a key type other than the enum; it has no
    /// value to give for any type.
    /// </summary>
    private sealed class OtherKeyRow : CalcConfig<int, float>
    {
        public OtherKeyRow(int key, List<float> values) : base(key, values) { }

        public override bool TryGetValue<T>(out T value)
        {
            value = default!;
            return false;
        }
    }

    /// <summary>
    /// Level 2 in { 1, 2, 3 } is the third value, 3. Level 7 without a row still gives 0, since
    /// there is no list it could overrun.
    /// </summary>
    [Theory]
    [InlineData(CharacteristicEnum.HookForce, 0, 1f)]
    [InlineData(CharacteristicEnum.HookForce, 2, 3f)]
    // No row for the key: the default at every level.
    [InlineData(CharacteristicEnum.HookRange, 1, 0f)]
    [InlineData(CharacteristicEnum.JumpForce, 7, 0f)]
    public void The_level_indexes_the_matching_row(CharacteristicEnum key, int level, float expected)
    {
        var calculator = With((CharacteristicEnum.HookForce, new[] { 1f, 2f, 3f }));

        Assert.Equal(expected, calculator.Calculate<CharacteristicEnum, float>(key, level));
    }

    [Fact]
    public void The_last_matching_row_wins_and_rows_without_usable_values_are_skipped()
    {
        // Both HookForce rows have a value at level 0, so 5 shows that the later one replaces 1.
        // The HookRange row comes last to show that position alone does not win.
        var rows = new List<CalcConfig>
        {
            new CalcFloatCharacteristicConfig(CharacteristicEnum.HookForce, new List<float> { 1f }),
            new CalcFloatCharacteristicConfig(CharacteristicEnum.HookForce, new List<float> { 5f }),
            new CalcFloatCharacteristicConfig(CharacteristicEnum.HookRange, new List<float> { 9f }),
        };
        var calculator = new Calculator(new CalculatorConfigSO(rows));

        Assert.Equal(5f, calculator.Calculate<CharacteristicEnum, float>(CharacteristicEnum.HookForce, 0));
        // Asked for doubles, the float rows have none to give: the default.
        Assert.Equal(0.0, calculator.Calculate<CharacteristicEnum, double>(CharacteristicEnum.HookForce, 0));
    }

    [Fact]
    public void Keys_match_by_type_and_value()
    {
        var row = new CalcFloatCharacteristicConfig(CharacteristicEnum.HookRange, new List<float> { 1f });

        Assert.True(row.Filter(CharacteristicEnum.HookRange));
        Assert.False(row.Filter(CharacteristicEnum.HookForce));
        // The same number under another type is not the same key.
        Assert.False(row.Filter(2));
        // The same int 2 matches a row keyed by int, so the refusal above comes from the key's
        // type and not from its number.
        Assert.True(new OtherKeyRow(2, new List<float>()).Filter(2));
    }

    /// <summary>
    /// Valid levels for three values are 0 to 2, so 3 is the first one past the end and -1 lies
    /// just before the start.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_level_past_the_configured_values_fails_naming_the_characteristic(int level)
    {
        var calculator = With((CharacteristicEnum.HookForce, new[] { 1f, 2f, 3f }));

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => calculator.Calculate<CharacteristicEnum, float>(CharacteristicEnum.HookForce, level));
        Assert.Contains("HookForce", error.Message);
    }

    [Fact]
    public void The_shipped_settings_cover_every_level_the_player_starts_with()
    {
        var content = new ContentLibrary(ContentLibrary.DefaultRoot);
        var calculator = new Calculator(CalculatorConfigLoader.Load(content));

        foreach (var characteristic in PlayerConfigurationLoader.Load(content).Characterisctics)
        {
            var value = calculator.Calculate<CharacteristicEnum, float>(characteristic.CharacteristicEnum, characteristic.Level);
            // A characteristic without a row would come back as 0 and not as an error, so the
            // check for a positive value is what catches it.
            Assert.True(value > 0f, $"{characteristic.CharacteristicEnum} at level {characteristic.Level} is {value}");
        }
    }

    [Theory]
    [InlineData("""{ "configs": [ { "key": "HookSpeed", "values": [1] } ] }""", "$.configs[0].key")]
    [InlineData("""{ "configs": [ { "key": "HookForce", "values": [] } ] }""", "$.configs[0].values")]
    [InlineData("""{ "configs": [ { "key": "HookForce", "values": [1], "extra": 1 } ] }""", "$.configs[0].extra")]
    public void Broken_settings_are_refused_naming_the_file_and_place(string json, string path)
    {
        using var folder = new TempContent(("config/CalculatorSettings.json", json));

        var error = Assert.Throws<ContentException>(() => CalculatorConfigLoader.Load(folder.Library));

        Assert.Equal("config/CalculatorSettings.json", error.File);
        // The location is compared whole, so the path must run from the root "$" through the row's
        // index to the faulty property.
        Assert.Equal(path, error.Location);
    }
}
