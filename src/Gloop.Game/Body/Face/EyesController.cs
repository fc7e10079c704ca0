using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Mathematics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Body.Face;

/// <summary>
/// The slime's eyes: they look toward the aim, back at the camera when a shot starts, and close
/// while the B key is held. Hiding the slime hides the pupils until it is shown again.
/// </summary>
public sealed class EyesController : Behaviour
{
    /// <summary>How far ahead, along −z, the resting gaze looks.</summary>
    private const float DefaultGazeDistance = 1000f;

    private static readonly Vector3 TowardCamera = new(0f, 0f, -1f);

    private readonly List<EyeModel> _eyes = new();
    private Material? _openEyeMaterial;
    private Material? _closeEyeMaterial;
    private bool _isActive = true;
    private bool? _closedShown;

    public Material? OpenEyeMaterial
    {
        get => _openEyeMaterial;
        set => _openEyeMaterial = value;
    }

    public Material? CloseEyeMaterial
    {
        get => _closeEyeMaterial;
        set => _closeEyeMaterial = value;
    }

    public List<EyeModel> Eyes => _eyes;

    /// <summary>False while the slime is hidden: the pupils stay hidden.</summary>
    public bool IsActive => _isActive;

    /// <summary>Shows or hides the pupils and opens the eyes.</summary>
    public void Enable(bool isEnabled)
    {
        _isActive = isEnabled;
        foreach (var eye in _eyes)
        {
            eye.Pupil?.GameObject.SetActive(isEnabled);
            SetMaterial(eye, _openEyeMaterial);
        }

        _closedShown = false;
    }

    /// <summary>
    /// Turns each eye toward a point <see cref="EyeModel.Radius"/> behind it (toward the camera),
    /// moved by the offset's x along the aim: the gaze tilts toward the aim by atan(offset.x / radius).
    /// A zero direction looks straight at the camera.
    /// </summary>
    public void SetDirection(Vector3 direction)
    {
        var along = VectorMath.NormalizedOrZero(direction);
        foreach (var eye in _eyes)
        {
            var p = eye.Orbit.Position;
            eye.Orbit.LookAt(p + along * eye.OrbitOffset.X + TowardCamera * eye.Radius);
        }
    }

    /// <summary>Every eye looks straight at the camera again.</summary>
    public void SetDefault()
    {
        var target = Transform.Position + TowardCamera * DefaultGazeDistance;
        foreach (var eye in _eyes) eye.Orbit.LookAt(target);
    }

    protected override void Update()
    {
        var closed = Scene.Host.Input.GetKey(KeyCode.B);
        // Pupils and materials are only touched when the state changes, not every frame.
        if (_closedShown == closed) return;
        _closedShown = closed;
        foreach (var eye in _eyes)
        {
            eye.Pupil?.GameObject.SetActive(!closed && _isActive);
            SetMaterial(eye, closed ? _closeEyeMaterial : _openEyeMaterial);
        }
    }

    private static void SetMaterial(EyeModel eye, Material? material)
    {
        foreach (var renderer in eye.MeshRenderers) renderer.Material = material;
    }
}
