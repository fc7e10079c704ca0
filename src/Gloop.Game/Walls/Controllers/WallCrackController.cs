using System.Numerics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Walls.Configs;

namespace Gloop.Game.Walls.Controllers;

/// <summary>
/// Cracks a temporary wall as it gives way: once the shaken object leaves its resting place (the
/// wall was touched and shakes), the wall's look gets a material of its own whose crack value
/// rises from <see cref="StartCrack"/> to 1 over <see cref="Seconds"/>. Until then the wall shares
/// its type's material, showing only hairline cracks.
/// </summary>
public sealed class WallCrackController : Behaviour
{
    private static readonly int CrackId = ShaderProperties.ToId(WallLooksConfig.CrackProperty);

    private Vector3 _rest;
    private float _elapsed = -1f;
    private Material? _own;

    public Renderer? Renderer { get; set; }

    /// <summary>The object the wall's shake moves.</summary>
    public Transform? Shaken { get; set; }

    /// <summary>How long the wall shakes before it breaks.</summary>
    public float Seconds { get; set; } = 2f;

    public float StartCrack { get; set; } = 0.25f;

    /// <summary>How far the wall has cracked: 0 while whole and still, 1 when about to break.</summary>
    public float Crack => _own?.GetFloat(CrackId) ?? 0f;

    protected override void Start()
    {
        if (Shaken is not null) _rest = Shaken.LocalPosition;
    }

    protected override void Update()
    {
        if (Shaken is null || Renderer?.Material is not { } shared) return;
        if (_elapsed < 0f)
        {
            if (Vector3.DistanceSquared(Shaken.LocalPosition, _rest) < 1e-8f) return;
            _elapsed = 0f;
            _own = new Material(shared);
            Renderer.Material = _own;
        }

        _elapsed += Time.DeltaTime;
        _own!.SetFloat(CrackId, Math.Clamp(StartCrack + (1f - StartCrack) * _elapsed / Seconds, 0f, 1f));
    }
}
