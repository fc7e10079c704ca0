using Gloop.Game.Walls.Models;

namespace Gloop.Game.Audio;

/// <summary>The names the game plays its sounds by; <c>sounds/sounds.json</c> gives each its file.</summary>
public static class GameSounds
{
    public const string Shot = "shot";
    public const string Pull = "pull";
    public const string Star = "star";
    public const string Knob = "knob";
    public const string Crack = "crack";
    public const string Break = "break";
    public const string Death = "death";
    public const string Portal = "portal";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Button = "button";
    public const string Swallow = "swallow";
    public const string Spit = "spit";
    public const string Music = "music";

    /// <summary>The sound of the hook striking a wall of this kind.</summary>
    public static string Strike(WallType type) => type switch
    {
        WallType.Freeze => "strike-freeze",
        WallType.Slick => "strike-slick",
        WallType.Damaging => "strike-damaging",
        WallType.Temp => "strike-temp",
        _ => "strike-slick",
    };
}
