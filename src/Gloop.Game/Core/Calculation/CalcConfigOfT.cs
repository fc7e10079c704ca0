namespace Gloop.Game.Core.Calculation;

/// <summary>A row keyed by a <typeparamref name="TKey"/> with a value of <typeparamref name="TValue"/> per level, level 0 first.</summary>
public abstract class CalcConfig<TKey, TValue> : CalcConfig
{
    protected readonly TKey _key;
    protected readonly List<TValue> _values;

    protected CalcConfig(TKey key, List<TValue> values)
    {
        _key = key;
        _values = values;
    }

    public TKey Key => _key;

    public IReadOnlyList<TValue> Values => _values;

    /// <summary>True for a <typeparamref name="TKey"/> equal to this row's key (an enumeration key by its value).</summary>
    public override bool Filter(object key) => key is TKey k && EqualityComparer<TKey>.Default.Equals(k, _key);

    public override bool Matches<T>(T key) => key is TKey k && EqualityComparer<TKey>.Default.Equals(k, _key);
}
