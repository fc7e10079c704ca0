using System.Numerics;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.UI;

namespace Gloop.Game.Body.Face;

/// <summary>
/// An eye drawn on the heads-up display whose pupil sits off the eyeball's centre, on the side
/// away from the slime's place on screen (toward it for a negative offset).
/// </summary>
public sealed class HudEyeController : Behaviour
{
    private RectTransform? _pupil;
    private RectTransform? _eyeball;
    private Transform? _playerRoot;
    private float _pupilOffset;
    private Camera? _camera;

    public RectTransform? Pupil
    {
        get => _pupil;
        set => _pupil = value;
    }

    public RectTransform? Eyeball
    {
        get => _eyeball;
        set => _eyeball = value;
    }

    /// <summary>The slime's transform.</summary>
    public Transform? PlayerRoot
    {
        get => _playerRoot;
        set => _playerRoot = value;
    }

    /// <summary>How far the pupil sits from the eyeball's centre, in the canvas's units.</summary>
    public float PupilOffset
    {
        get => _pupilOffset;
        set => _pupilOffset = value;
    }

    /// <summary>The camera that projects the slime; the main camera from the first frame on, unless set.</summary>
    public Camera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    protected override void Start() => _camera ??= Camera.FindMain(Scene.Host);

    protected override void Update()
    {
        if (_camera is null || _pupil is null || _eyeball is null || _playerRoot is null) return;
        var s = _camera.WorldToScreenPoint(_playerRoot.Position);
        var e = _eyeball.Transform.Position;
        // On screen only: the projection's z is a depth, not a distance on the display.
        var away = VectorMath.NormalizedOrZero(new Vector3(e.X - s.X, e.Y - s.Y, 0f));
        var scale = MathF.Abs(_eyeball.Transform.LossyScale.X);
        _pupil.Transform.Position = e + away * (_pupilOffset * scale);
    }
}
