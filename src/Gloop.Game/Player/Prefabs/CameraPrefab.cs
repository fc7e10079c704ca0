/*
 * Build turns the config and target stored by the constructor into a tagged camera object with a
 * FollowCamera, which FollowOf later fetches from the built object.
 */
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Game.Player.Configs;

namespace Gloop.Game.Player.Prefabs;

/// <summary>The main camera, following the slime's root inside the opened map's camera box.</summary>
public sealed class CameraPrefab : Prefab
{
    private readonly CameraConfig _config;
    private readonly Transform _target;

    public CameraPrefab(CameraConfig config, Transform target)
        : base("Main Camera")
    {
        _config = config;
        _target = target;
    }

    protected override void Build(GameObject root)
    {
        root.Tag = Camera.MainCameraTag;
        // Starts at the same target-plus-offset spot the follower is given, so the camera needn't
        // travel there first.
        root.Transform.Position = _target.Position + _config.Offset;
        var camera = root.AddComponent<Camera>();
        camera.FieldOfView = _config.FieldOfView;
        camera.BackgroundColor = _config.Background;
        var follow = root.AddComponent<FollowCamera>();
        follow.Target = _target;
        follow.Offset = _config.Offset;
        follow.Damping = _config.Damping;
    }

    /// <summary>
    /// The `!` only silences the compiler: an object without a FollowCamera yields null here.
    /// </summary>
    public static FollowCamera FollowOf(GameObject camera) => camera.GetComponent<FollowCamera>()!;
}
