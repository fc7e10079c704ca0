namespace Gloop.Game.Core.Signals;

/// <summary>A named message.</summary>
public class Signal
{
    public virtual string Id { get; set; } = "";
}
