/*
 * Builds the settings screen's objects and hands them to a SettingsScreen component on the same
 * root. Build lays out the panel from top to bottom, using VolumeSlider and Switch for the
 * repeated rows, and stores each control in the screen's matching property. No behaviour is
 * attached here: SettingsScreen.Start adds the listeners and ties the controls to the player's
 * settings. The screen is not a PopUp, so it bypasses the opening queue and is shown by enabling
 * its own canvas.
 */
using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;
using Gloop.Game.UI.PopUps.Prefabs;
using Gloop.Game.UI.Prefabs;

namespace Gloop.Game.UI.Settings.Prefabs;

/// <summary>The settings screen: a panel over the pause menu with two volume sliders, four switches and a back button.</summary>
public sealed class SettingsPrefab : Prefab
{
    /// <summary>Above the pause pop-up.</summary>
    public const int SortOrder = 45;

    // The pop-ups' colours, so the screen reads as part of the pause menu.
    private static readonly Color Ink = PopUpsPrefab.Ink;
    private static readonly Color Paper = PopUpsPrefab.Paper;
    private static readonly Color Alt = PopUpsPrefab.Alt;
    private static readonly Color Go = PopUpsPrefab.Go;
    private static readonly Color Track = new(0.8f, 0.78f, 0.72f);
    private static readonly Sprite Knob = new("circle");

    public SettingsPrefab() : base("Settings")
    {
    }

    /// <summary>
    /// Like the pop-ups' accessors, this needs a root that Build has filled.
    /// </summary>
    public static SettingsScreen ScreenOf(GameObject root) => root.GetComponent<SettingsScreen>()!;

    protected override void Build(GameObject root)
    {
        var canvas = UiParts.AddCanvas(root, SortOrder, enabled: false);
        // The backdrop takes every press, so the pause menu under the screen does not react.
        UiParts.AddBackdrop(root.Transform, "Backdrop", new Color(0.03f, 0.04f, 0.1f, 0.5f));
        var panel = UiParts.AddImage(root.Transform, "Panel", UiParts.Center, Vector2.Zero, new Vector2(900f, 1500f), Paper, UiSprites.Panel).Transform;
        var screen = root.AddComponent<SettingsScreen>();
        // Open, Close and IsOpen all work through this canvas; left unset, the screen could never
        // show.
        screen.Canvas = canvas;
        UiParts.AddLabel(panel, "Title", "SETTINGS", new Vector2(0.5f, 0.93f), Vector2.Zero, new Vector2(800f, 200f), 90f, Ink);
        screen.MusicSlider = VolumeSlider(panel, "Music", "MUSIC", 0.81f);
        screen.EffectsSlider = VolumeSlider(panel, "Effects", "EFFECTS", 0.67f);
        // The switches are 0.11 apart, which is 165 of the panel's 1500 units, so at 130 high they
        // leave gaps of 35.
        screen.MuteButton = Switch(panel, "Mute", 0.53f);
        screen.FullscreenButton = Switch(panel, "Fullscreen", 0.42f);
        screen.VSyncButton = Switch(panel, "VSync", 0.31f);
        screen.FrameRateButton = Switch(panel, "FrameRate", 0.2f);
        screen.BackButton = UiParts.AddButton(panel, "BackButton", "BACK", new Vector2(0.5f, 0.075f), Vector2.Zero, new Vector2(640f, 140f), Go, Color.White, 64f,
            UiSprites.ContinueIcon);
    }

    private static Slider VolumeSlider(Transform panel, string name, string label, float y)
    {
        // The caption's centre sits 0.045 of the panel's height, or 67.5 units, above the track's
        // centre.
        UiParts.AddLabel(panel, name + "Label", label, new Vector2(0.5f, y + 0.045f), Vector2.Zero, new Vector2(700f, 110f), 54f, Ink);
        var track = UiParts.AddImage(panel, name + "Slider", new Vector2(0.5f, y), Vector2.Zero, new Vector2(680f, 56f), Track, UiSprites.Button);
        var fill = UiParts.AddImage(track.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Alt, UiSprites.Button);
        // Fill and handle ignore pointers, so a press on either reaches the track, which is the
        // slider's target graphic.
        fill.RaycastTarget = false;
        // The pivot moves from the centre to the middle of the left edge, so the fill's width
        // extends rightwards from its position.
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var handleArea = UiParts.AddImage(track.Transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(84f, 84f), Color.White, Knob);
        handleArea.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.FillRect = fill.RectTransform;
        // The height of 28 set below is the handle's 84 less the track's 56: a size delta adds to
        // the span of the anchors, so anchors stretched over the track's height give 84 again.
        slider.HandleRect = handleArea.RectTransform;
        // The handle keeps its size: only its anchors move with the value.
        handleArea.RectTransform.SizeDelta = new Vector2(84f, 28f);
        return slider;
    }

    /// <summary>
    /// The caption made here, such as FRAMERATE, lasts only until SettingsScreen.Start, which finds
    /// the button's child text and writes the name with its state, such as FRAME RATE: ON.
    /// </summary>
    private static Button Switch(Transform panel, string name, float y) =>
        UiParts.AddButton(panel, name + "Button", name.ToUpperInvariant(), new Vector2(0.5f, y), Vector2.Zero, new Vector2(640f, 130f), Alt, Color.White, 56f);
}
