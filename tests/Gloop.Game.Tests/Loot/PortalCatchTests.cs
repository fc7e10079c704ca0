using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Loot.Adapters;
using Gloop.Game.Loot.Models;
using Gloop.Game.Loot.Prefabs;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Analytics;

namespace Gloop.Game.Tests.Loot;

/// <summary>
/// The portal catches the slime only when the slime touches it: in every shipped replay, at the
/// moment the win is reported, some body of the slime lies within the portal's trigger, allowing
/// for its own radius and for the way it travelled in the step that reported the contact. A win
/// reported from a body that is elsewhere (a stale place, another object, a position read wrong)
/// fails here, naming how far the nearest body was. Drawn in, the whole slime is inside the
/// portal's disc.
/// </summary>
public sealed class PortalCatchTests
{
    /// <summary>Slack for the contact test of the physics (its margins), in world units.</summary>
    private const float Slack = 0.05f;

    /// <summary>Time after the catch by which the slime has been drawn into the portal (its pull takes 0.3 s).</summary>
    private const float DrawInSeconds = 0.5f;

    public static TheoryData<string> ShippedFiles() => Gloop.Game.Tests.Replays.ShippedReplayTests.Files();

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_replay_wins_with_the_slime_inside_the_portal(string file)
    {
        var reporter = new RecordingReporter();
        using var playback = ReplayPlayback.Boot(ReplayPlayback.Shipped(file), host => host.Services.Register<IEventReporter>(reporter));
        var game = playback.Game;
        var player = game.Resolve<PlayerAdapter>();
        var loot = game.Resolve<LootAdapter>();
        var step = game.Host.Clock.FixedDeltaTime;
        (float Reach, string Body, long Frame)? caught = null;
        player.PlayerModel.PortalCatchAction += () =>
        {
            var portal = loot.GetLootByType<LootPortalModel>()!.LootEntity.Transform.Position;
            var slime = player.PlayerEntity;
            caught = slime.Bones.Append(slime.Root)
                .Select(b => (Gap(b.GetComponent<SphereCollider>()!, b.GetComponent<Rigidbody>()!, portal, step), b.Name, game.Host.Clock.FrameCount))
                .MinBy(b => b.Item1);
        };

        playback.Play(playback.Recording.LastFrame + 3600, () => caught is null);

        Assert.True(caught is not null, "the replay was won");
        Assert.True(caught.Value.Reach <= PortalPrefab.TriggerRadius + Slack,
            $"won in frame {caught.Value.Frame} with the nearest body ({caught.Value.Body}) {caught.Value.Reach:0.00} from the portal's centre, its trigger reaching {PortalPrefab.TriggerRadius}");

        // Drawn in, the whole blob is in the portal's disc: no bone is left behind where it was caught.
        game.AdvanceSeconds(DrawInSeconds);
        var centre = loot.GetLootByType<LootPortalModel>()!.LootEntity.Transform.Position;
        var farthest = player.PlayerEntity.Bones.MaxBy(b => Vector3.Distance(b.Transform.Position, centre))!;
        Assert.True(Vector3.Distance(farthest.Transform.Position, centre) <= PortalPrefab.DiscRadius,
            $"bone {farthest.Name} was left {Vector3.Distance(farthest.Transform.Position, centre):0.00} from the portal after the draw-in");
    }

    /// <summary>How near a body came to the portal's centre in the last step: its distance now, less its radius and the way it went in the step.</summary>
    private static float Gap(SphereCollider sphere, Rigidbody body, Vector3 portal, float step)
    {
        var scale = Vector3.Abs(sphere.Transform.LossyScale);
        var radius = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return Vector3.Distance(sphere.Transform.Position, portal) - radius - body.Velocity.Length() * step;
    }
}
