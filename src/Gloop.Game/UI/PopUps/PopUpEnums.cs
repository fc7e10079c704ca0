namespace Gloop.Game.UI.PopUps;

/// <summary>The pop-ups by key. The game itself opens <see cref="Pause"/> and <see cref="NoInternet"/>.</summary>
public enum PopUpEnum
{
    Default = 0,
    PrivacyPolicy = 1,
    RateUs = 2,
    PushNotification = 3,
    Pending = 4,
    NoCurrency = 5,
    IapPending = 6,
    Toaster = 7,
    TaskInfo = 8,
    CargoInfo = 9,
    StationInfo = 10,

    /// <summary>The pause menu: resume, retry the level, settings, quit.</summary>
    Pause = 11,

    /// <summary>The notice that an ad cannot be shown without a connection.</summary>
    NoInternet = 12,
}

/// <summary>The buttons of a pop-up by key.</summary>
public enum PopUpButtonEnum
{
    Default = 0,
    Accept = 1,
    Decline = 2,
    AcceptWithHardPurchase = 3,
    AcceptWithIAPPurchase = 4,
    AcceptWithAdWatch = 5,
    Info = 6,
    Resume = 7,
    Retry = 8,
    Settings = 9,
    Quit = 10,
}

public enum PopUpTextEnum
{
    Default = 0,
    MainInfo = 1,
    AdditiveInfo = 2,
    Label = 3,
    RewardInfo = 4,
}

public enum PopUpImageEnum
{
    Default = 0,
    Main = 1,
    Additive = 2,
}

public enum PopUpSliderEnum
{
    Default = 0,
    Main = 1,
    Additive = 2,
}
