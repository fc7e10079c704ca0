namespace Gloop.Game.Analytics.Enums;

/// <summary>How a level ended; reported by name.</summary>
public enum ResultEnum
{
    None = 0,
    win = 1,
    lose = 2,
    skip = 3,
}
