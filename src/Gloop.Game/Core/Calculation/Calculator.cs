namespace Gloop.Game.Core.Calculation;

/// <summary>
/// Turns a (characteristic, level) pair into the number the physics code uses. The level is a
/// zero-based index into the value list of the matching row; with several matching rows the last
/// one decides, with none the result is the default (0 for floats).
/// <para>
/// The settings are read once, when the game boots (so broken settings stop the game at start),
/// and the calculator is bound in each scene's container rather than being a global, so hosts
/// with different content (tests run side by side) never see each other's settings.
/// </para>
/// </summary>
public sealed class Calculator
{
    private readonly CalculatorConfigSO _config;

    public Calculator(CalculatorConfigSO config)
    {
        _config = config;
    }

    public TResult Calculate<TKey, TResult>(TKey key, int level) where TKey : notnull
    {
        var result = default(TResult)!;
        var rows = _config.Configs;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.Matches(key) || !row.TryGetValue<IReadOnlyList<TResult>>(out var values)) continue;
            if ((uint)level >= (uint)values.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(level), level,
                    $"The calculator settings give {key} {values.Count} level(s) (0 to {values.Count - 1}); level {level} is not configured.");
            }

            result = values[level];
        }

        return result;
    }
}
