using Gloop.Engine.Composition;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Adapters;

namespace Gloop.Game.Loot.Controllers;

/// <summary>
/// The portal's vortex: while the slime is being drawn in, the swirl's pull value eases up to 1
/// (its arms turn faster, wind tighter and glow); once the slime is back in play it eases down.
/// The swirl itself turns in the portal shader with the game's time.
/// </summary>
public sealed class PortalSwirlController : Behaviour
{
    public const string PullProperty = "_Pull";

    private static readonly int PullId = ShaderProperties.ToId(PullProperty);

    [Inject] private PlayerAdapter? _playerAdapter = null;

    /// <summary>The swirl's own material (not shared: the pull is this portal's).</summary>
    public Material? Material { get; set; }

    /// <summary>Seconds the pull takes to rise fully, or to fall again.</summary>
    public float EaseSeconds { get; set; } = 0.6f;

    public float Pull => Material?.GetFloat(PullId) ?? 0f;

    protected override void Update()
    {
        if (Material is null) return;
        var target = _playerAdapter?.PlayerModel.IsInPortal == true ? 1f : 0f;
        var pull = Pull;
        if (pull == target) return;
        var step = Time.DeltaTime / EaseSeconds;
        Material.SetFloat(PullId, target > pull ? MathF.Min(target, pull + step) : MathF.Max(target, pull - step));
    }
}
