namespace Gloop.Game.UI.Windows.Arguments;

/// <summary>What a window is opened with; each window has its own kind.</summary>
public abstract class WindowArguments;

/// <summary>Opens the start window on the strip page of this level.</summary>
public sealed class StartWindowArguments : WindowArguments
{
    public StartWindowArguments(int level)
    {
        this.level = level;
    }

    /// <summary>Zero-based index of the level the strip shows as the present one.</summary>
    public int level { get; }
}

public sealed class WinWindowArguments : WindowArguments;

public sealed class LooseWindowArguments : WindowArguments;

public sealed class HudWindowArguments : WindowArguments
{
    public HudWindowArguments(int currency)
    {
        this.currency = currency;
    }

    public int currency { get; }
}
