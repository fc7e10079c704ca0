/*
 * Builds the pause menu and the no-connection notice as children of one root object. Build adds
 * the manager, has BuildPause and BuildNoInternet each make a pop-up through Dialog, and lists
 * both with the manager, which joins the listed pop-ups to its queue in Awake. Label and Button
 * create a widget and also register it in the pop-up's buckets, where later SetText and
 * SetCallback calls look it up by key. Building shows nothing: each canvas starts disabled and
 * waits for PopUp.Open.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.UI.Prefabs;

namespace Gloop.Game.UI.PopUps.Prefabs;

/// <summary>
/// The game's pop-ups, above the windows: the pause menu (resume, retry, settings, quit) and the
/// notice that an ad needs a connection. Both go through the opening queue. The root carries the
/// <see cref="PopUpManager"/> that lists them and the <see cref="PauseController"/>.
/// </summary>
public sealed class PopUpsPrefab : Prefab
{
    /// <summary>
    /// Higher orders draw on top, so the notice at 41 covers the pause menu at 40; the settings
    /// screen takes 45 to lie above both.
    /// </summary>
    public const int PauseSortOrder = 40;
    public const int NoticeSortOrder = 41;

    /// <summary>
    /// Ink, Paper, Go and Alt are also read by SettingsPrefab, so changing one here recolours the
    /// settings screen too.
    /// </summary>
    internal static readonly Color Ink = new(0.12f, 0.13f, 0.2f);
    internal static readonly Color Paper = new(0.98f, 0.96f, 0.9f);
    internal static readonly Color Go = new(0.3f, 0.68f, 0.4f);
    internal static readonly Color Alt = new(0.28f, 0.45f, 0.8f);
    private static readonly Color Quiet = new(0.45f, 0.47f, 0.55f);

    public PopUpsPrefab() : base("PopUps")
    {
    }

    /// <summary>
    /// Expects a root that Build has filled; the null-forgiving operator checks nothing at run
    /// time.
    /// </summary>
    public static PopUpManager ManagerOf(GameObject root) => root.GetComponent<PopUpManager>()!;

    public static PauseController PauseOf(GameObject root) => root.GetComponent<PauseController>()!;

    protected override void Build(GameObject root)
    {
        var manager = root.AddComponent<PopUpManager>();
        // A pop-up must be listed before the manager's Awake runs: one without the manager's
        // subscription skips the queue and opens at once.
        manager.PopUps.Add(BuildPause(root.Transform));
        manager.PopUps.Add(BuildNoInternet(root.Transform));
        root.AddComponent<PauseController>();
    }

    private static PopUp BuildPause(Transform parent)
    {
        // The y values below are fractions of the panel's height, from the bottom. Buttons 0.18
        // apart are 190.8 of 1060 units apart, so at 150 high they leave gaps of 40.8.
        var (popUp, panel) = Dialog(parent, "PausePopUp", PopUpEnum.Pause, PauseSortOrder, new Vector2(860f, 1060f));
        Label(popUp, panel, PopUpTextEnum.Label, "PAUSED", 0.89f, 96f);
        Button(popUp, panel, PopUpButtonEnum.Resume, "RESUME", 0.7f, Go, UiSprites.ContinueIcon, closes: true);
        Button(popUp, panel, PopUpButtonEnum.Retry, "RETRY LEVEL", 0.52f, Alt, UiSprites.RetryIcon, closes: true);
        // The settings screen opens over the pause, which stays until it is resumed.
        Button(popUp, panel, PopUpButtonEnum.Settings, "SETTINGS", 0.34f, Alt, icon: null, closes: false);
        Button(popUp, panel, PopUpButtonEnum.Quit, "QUIT", 0.16f, Quiet, UiSprites.CloseIcon, closes: true);
        return popUp;
    }

    private static PopUp BuildNoInternet(Transform parent)
    {
        var (popUp, panel) = Dialog(parent, "NoInternetPopUp", PopUpEnum.NoInternet, NoticeSortOrder, new Vector2(860f, 640f));
        Label(popUp, panel, PopUpTextEnum.Label, "NO INTERNET", 0.8f, 80f);
        Label(popUp, panel, PopUpTextEnum.MainInfo, "The video needs a connection. Try again when you are online.", 0.54f, 44f);
        Button(popUp, panel, PopUpButtonEnum.Accept, "OK", 0.2f, Go, icon: null, closes: true);
        return popUp;
    }

    private static (PopUp PopUp, Transform Panel) Dialog(Transform parent, string name, PopUpEnum key, int sortOrder, Vector2 size)
    {
        var obj = new GameObject(parent.GameObject.Scene, name, parent);
        var canvas = UiParts.AddCanvas(obj, sortOrder, enabled: false);
        // The backdrop takes every press, so nothing under an open pop-up (the joystick) reacts.
        UiParts.AddBackdrop(obj.Transform, "Backdrop", new Color(0.03f, 0.04f, 0.1f, 0.62f));
        var panel = UiParts.AddImage(obj.Transform, "Panel", UiParts.Center, Vector2.Zero, size, Paper, UiSprites.Panel);
        var popUp = obj.AddComponent<PopUp>();
        popUp.Key = key;
        popUp.AddToOpeningQueue = true;
        // Without this flag Open would never enable the canvas, which starts disabled.
        popUp.UseCanvasComponent = true;
        popUp.Canvas = canvas;
        // Needed for Open to attach the close listeners and for SetCallback to record anything.
        popUp.UseButtonsComponent = true;
        popUp.UseMutableTextsComponent = true;
        return (popUp, panel.Transform);
    }

    private static void Label(PopUp popUp, Transform panel, PopUpTextEnum key, string text, float y, float fontSize)
    {
        // The box is 2.6 times the font size high, which is 249.6 units for the 96-unit title and
        // 114.4 for the 44-unit message.
        var label = UiParts.AddLabel(panel, key.ToString(), text, new Vector2(0.5f, y), Vector2.Zero, new Vector2(780f, fontSize * 2.6f), fontSize, Ink);
        popUp.MutableTexts.Add(new PopUpTextBucket(key, label));
    }

    private static void Button(PopUp popUp, Transform panel, PopUpButtonEnum key, string label, float y, Color colour, Sprite? icon, bool closes)
    {
        var button = UiParts.AddButton(panel, $"{key}Button", label, new Vector2(0.5f, y), Vector2.Zero, new Vector2(640f, 150f), colour, Color.White, 68f, icon);
        popUp.Buttons.Add(new PopUpButtonBucket(key, button, closes));
    }
}
