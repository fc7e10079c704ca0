using System.Numerics;
using Gloop.Engine.Scene;

namespace Gloop.Engine.UI;

/// <summary>
/// The root of a tree of UI objects, drawn over the game in screen space. A top-level canvas covers
/// the game screen and scales its children so that the reference resolution (1080×1920 by default)
/// fits the screen. Disabling the canvas hides its tree and takes it out of pointer hit-testing.
/// A canvas nested in another canvas's tree does no scaling; disabling it hides its own branch.
/// Canvases are drawn by <see cref="SortOrder"/>, then in the order they were enabled.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The reference resolution a canvas starts with: the game's portrait picture.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    /// <summary>The width-or-height blend a canvas starts with.</summary>
    public const float DefaultMatchWidthOrHeight = 0.5f;

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _matchWidthOrHeight = DefaultMatchWidthOrHeight;
    private int _sortOrder;
    private Vector2 _appliedScreen = new(-1f);
    private RectTransform? _rect;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; _appliedScreen = new Vector2(-1f); }
    }

    /// <summary>0 scales by the width alone, 1 by the height alone, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); _appliedScreen = new Vector2(-1f); }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (IsAwake) Scene.Host.UI.OnSortOrderChanged();
        }
    }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no UI rectangle sits above this canvas, so it covers the screen itself.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponent<RectTransform>() is null;

    internal int EnableSequence { get; set; }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => Scene.Host.UI.Register(this);

    protected internal override void OnDisable() => Scene.Host.UI.Unregister(this);

    /// <summary>Sizes and scales a top-level canvas from the current screen.</summary>
    internal void Refresh(RectTransform rect)
    {
        if (!IsRootCanvas) return;
        var screen = Scene.Host.Input.ScreenSize;
        if (screen == _appliedScreen) return;
        _appliedScreen = screen;
        ScaleFactor = ScaleFor(screen, _referenceResolution, _matchWidthOrHeight);
        rect.SetDriven(screen / ScaleFactor, screen * 0.5f, ScaleFactor);
    }

    /// <summary>Screen pixels per reference unit of a top-level canvas on a screen of <paramref name="screen"/> pixels.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        var w = MathF.Log2(Math.Max(screen.X, 1f) / Math.Max(referenceResolution.X, 1f));
        var h = MathF.Log2(Math.Max(screen.Y, 1f) / Math.Max(referenceResolution.Y, 1f));
        return MathF.Pow(2f, w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    /// <summary>Pixels per reference unit of a canvas with the default settings: the unit of recorded pointer positions.</summary>
    public static float DefaultScaleFor(Vector2 screen) => ScaleFor(screen, DefaultReferenceResolution, DefaultMatchWidthOrHeight);

    internal void Refresh() => Refresh(RectTransform);

    /// <summary>Converts a length in reference units to screen pixels.</summary>
    public float ToPixels(float units) => units * ScaleFactor;
}
