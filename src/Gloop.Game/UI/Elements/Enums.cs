namespace Gloop.Game.UI.Elements;

/// <summary>The keys of the UI element containers; the elements manager finds a container by its key.</summary>
public enum PointerEnum
{
    Default = 0,
    Toaster = 1,
    Currency = 2,
    Alert = 3,
    Finger = 4,
    Arrow = 5,
    Joystick = 6,
    CurrencyToaster = 7,
    HealthBar = 8,
    Timer = 9,
    Mask = 10,
}

/// <summary>The image slots of an element.</summary>
public enum UIElementImage
{
    Main = 0,
    Additive = 1,
    Icon = 2,
}

/// <summary>The sprite sets a container can hand to its elements.</summary>
public enum SpriteEnum
{
    Player = 0,
    Enemy = 1,
}

/// <summary>The pairs of flight curves a container's movements can bend along.</summary>
public enum CurveEnum
{
    FlyingCurrency = 0,
    Burst = 1,
}

public enum CameraEnum
{
    None = 0,
    Main = 1,
}

public enum PointerTextEnum
{
    None = 0,
    Main = 1,
    Additive = 2,
}
