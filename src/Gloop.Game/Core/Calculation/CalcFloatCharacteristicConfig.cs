/*
 * Closes the generic row over floats, so Calculator can match a characteristic and then read its
 * values by level.
 */
using Gloop.Game.Player.Models;

namespace Gloop.Game.Core.Calculation;

/// <summary>A row mapping one characteristic to a float per level.</summary>
public sealed class CalcFloatCharacteristicConfig : CalcConfig<CharacteristicEnum, float>
{
    public CalcFloatCharacteristicConfig(CharacteristicEnum key, List<float> values) : base(key, values) { }

    public override bool TryGetValue<T>(out T value)
    {
        // Asked for an IReadOnlyList of float, the list itself is handed out, not a copy; for one
        // of int the test fails and Calculator skips the row.
        if (_values is T list)
        {
            value = list;
            return true;
        }

        value = default!;
        return false;
    }
}
