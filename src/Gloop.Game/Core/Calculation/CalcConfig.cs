namespace Gloop.Game.Core.Calculation;

/// <summary>One row of the calculator settings: it answers for some key and holds a list of values by level.</summary>
public abstract class CalcConfig
{
    /// <summary>Whether this row answers for <paramref name="key"/>.</summary>
    public abstract bool Filter(object key);

    /// <summary>The same test as <see cref="Filter"/> without boxing a value-type key (the hook asks on every hit).</summary>
    public virtual bool Matches<T>(T key) where T : notnull => Filter(key);

    /// <summary>Hands out the row's values seen as a T, if they are one.</summary>
    public abstract bool TryGetValue<T>(out T value);
}
