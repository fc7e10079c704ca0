using Gloop.Engine.UI;

namespace Gloop.Game.UI.Prefabs;

/// <summary>
/// The sprites the game's screens are built with, by file name in <c>content/sprites</c>. The aim
/// markers and the level cells are named in the content files instead (player.json, windows.json).
/// </summary>
public static class UiSprites
{
    /// <summary>A rounded, stretchable button face with a lip below it; tinted by the button's colour.</summary>
    public static readonly Sprite Button = new("button");

    /// <summary>A rounded, stretchable card with a soft shadow; tinted by the panel's colour.</summary>
    public static readonly Sprite Panel = new("panel");

    /// <summary>The currency: a star, tinted gold where it is shown.</summary>
    public static readonly Sprite Star = new("star");

    public static readonly Sprite JoystickBase = new("joystick_base");

    public static readonly Sprite JoystickHandle = new("joystick_handle");

    /// <summary>An arrowhead pointing up; the border pointer turns it towards what it points at.</summary>
    public static readonly Sprite Pointer = new("joystick_pointer");

    /// <summary>A hand pointing up with its index finger: the tutorial's press.</summary>
    public static readonly Sprite Hand = new("hint_hand");

    public static readonly Sprite CloseIcon = new("icon_close");

    public static readonly Sprite ContinueIcon = new("icon_continue");

    public static readonly Sprite RetryIcon = new("icon_retry");

    public static readonly Sprite SkipIcon = new("icon_skip");

    /// <summary>The house ads' picture.</summary>
    public static readonly Sprite AdCard = new("ad_card");

    /// <summary>The house banner's small picture.</summary>
    public static readonly Sprite AdIcon = new("ad_icon");
}
