using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Engine.Input;
using Gloop.Engine.Rendering;

namespace Gloop.Game.Input.Configs;

/// <summary>The aiming joystick's look and feel and the debug button, from <c>config/input.json</c>.</summary>
public sealed class InputConfig
{
    public const string FileName = "config/input.json";

    public required JoystickSettings Joystick { get; init; }

    public required DebugButtonSettings DebugButton { get; init; }

    public static InputConfig Load(ContentLibrary content) => Read(content.Open(FileName).Root);

    public static InputConfig Read(ContentNode root)
    {
        root.ExpectOnly("joystick", "debugButton");
        var j = root.GetObject("joystick");
        j.ExpectOnly("radius", "deadZone", "floating", "backgroundSize", "handleSize", "pointerSize", "backgroundColor", "handleColor", "pointerColor");
        var d = root.GetObject("debugButton");
        d.ExpectOnly("show", "key", "anchor", "position", "size", "color", "label");
        return new InputConfig
        {
            Joystick = new JoystickSettings
            {
                Radius = j.GetFloat("radius", min: 1f),
                DeadZone = j.GetFloat("deadZone", min: 0f, max: 1f),
                Floating = j.GetBoolOr("floating", true),
                BackgroundSize = j.GetFloat("backgroundSize", min: 1f),
                HandleSize = j.GetFloat("handleSize", min: 1f),
                PointerSize = j.GetFloat("pointerSize", min: 1f),
                BackgroundColor = j.GetColorOr("backgroundColor", Color.White.WithAlpha(0.35f)),
                HandleColor = j.GetColorOr("handleColor", Color.White.WithAlpha(0.8f)),
                PointerColor = j.GetColorOr("pointerColor", Color.White),
            },
            DebugButton = new DebugButtonSettings
            {
                Show = d.GetBoolOr("show", false),
                Key = d.GetEnumOr("key", KeyCode.None),
                Anchor = d.GetVector2("anchor"),
                Position = d.GetVector2("position"),
                Size = d.GetVector2("size"),
                Color = d.GetColorOr("color", Color.Gray),
                Label = d.GetStringOr("label", ""),
            },
        };
    }
}

/// <summary>The floating joystick widget's settings; lengths are in reference units (1080×1920).</summary>
public sealed class JoystickSettings
{
    /// <summary>How far the handle travels from the centre.</summary>
    public float Radius { get; init; }

    /// <summary>Fraction of the radius within which the stick reads zero.</summary>
    public float DeadZone { get; init; }

    public bool Floating { get; init; } = true;

    public float BackgroundSize { get; init; }

    public float HandleSize { get; init; }

    public float PointerSize { get; init; }

    public Color BackgroundColor { get; init; }

    public Color HandleColor { get; init; }

    public Color PointerColor { get; init; }
}

/// <summary>
/// The aim-inversion button. It always exists (the input service listens to it); it is shown in
/// debug builds, or when <see cref="Show"/> is set. <see cref="Key"/> presses it from the keyboard
/// while it is shown.
/// </summary>
public sealed class DebugButtonSettings
{
    public bool Show { get; init; }

    public KeyCode Key { get; init; }

    public Vector2 Anchor { get; init; }

    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; }

    public Color Color { get; init; }

    public string Label { get; init; } = "";
}
