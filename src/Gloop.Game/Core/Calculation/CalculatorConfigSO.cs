namespace Gloop.Game.Core.Calculation;

/// <summary>The calculator settings: rows in authored order (a later row for the same key wins).</summary>
public sealed class CalculatorConfigSO
{
    /// <summary>The resource name of the settings.</summary>
    public const string ResourceName = "CalculatorSettings";

    private readonly List<CalcConfig> _configs;

    public CalculatorConfigSO(List<CalcConfig> configs)
    {
        _configs = configs;
    }

    public IReadOnlyList<CalcConfig> Configs => _configs;
}
