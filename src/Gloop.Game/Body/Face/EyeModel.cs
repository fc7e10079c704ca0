using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;

namespace Gloop.Game.Body.Face;

/// <summary>One eye: the eyeball that turns (its forward axis is the gaze), its pupil and the renderers that open and close.</summary>
public sealed class EyeModel
{
    private readonly Transform _orbit;
    private readonly Transform? _pupil;
    private readonly Renderer[] _meshRenderers;
    private readonly float _radius;
    private readonly Vector3 _axis;
    private readonly Vector3 _orbitOffset;

    /// <param name="orbit">The eyeball that is turned.</param>
    /// <param name="pupil">The pupil, shown and hidden.</param>
    /// <param name="meshRenderers">Renderers whose material switches between open and closed.</param>
    /// <param name="radius">Depth of the look target behind the eye, along −z.</param>
    /// <param name="orbitOffset">Its x is how far the look target moves toward the aim.</param>
    /// <param name="axis">Kept for eyes that turn about an axis; the slime's and the star's eyes do not.</param>
    public EyeModel(Transform orbit, Transform? pupil, Renderer[] meshRenderers, float radius, Vector3 orbitOffset, Vector3 axis = default)
    {
        _orbit = orbit;
        _pupil = pupil;
        _meshRenderers = meshRenderers;
        _radius = radius;
        _orbitOffset = orbitOffset;
        _axis = axis;
    }

    public Transform Orbit => _orbit;

    public Transform? Pupil => _pupil;

    public Renderer[] MeshRenderers => _meshRenderers;

    public float Radius => _radius;

    public Vector3 Axis => _axis;

    public Vector3 OrbitOffset => _orbitOffset;
}
