using Gloop.Engine.Content;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Core.Calculation;

/// <summary>
/// Reads the "CalculatorSettings" resource:
/// <code>{ "configs": [ { "key": "HookForce", "values": [1.6, 1.9] }, ... ] }</code>
/// Each row maps a characteristic to its value at level 0, 1, ...; rows keep their order.
/// </summary>
public static class CalculatorConfigLoader
{
    public static CalculatorConfigSO Load(ContentLibrary content) => Read(content.LoadResource(CalculatorConfigSO.ResourceName).Root);

    public static CalculatorConfigSO Read(ContentNode root)
    {
        root.ExpectOnly("configs");
        var rows = new List<CalcConfig>();
        foreach (var row in root.GetArray("configs"))
        {
            row.ExpectOnly("key", "values");
            var values = row.GetArray("values", minCount: 1).Select(v => v.AsFloat()).ToList();
            rows.Add(new CalcFloatCharacteristicConfig(row.GetEnum<CharacteristicEnum>("key"), values));
        }

        return new CalculatorConfigSO(rows);
    }
}
