using System.Numerics;
using Gloop.Game.Player.Adapters;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>
/// Random play on the box maps. A box the hook pulls back can be driven straight into a bone, so
/// deep that the shapes' shortest way apart is the depth the bodies cannot move along: a bone was
/// flung hundreds of thousands of units (and sprang back a few frames later). These seeds did it.
/// </summary>
public sealed class BoxIntoBoneTests
{
    /// <summary>Farther than this from the root, a bone has left the blob (at rest they sit about 0.5 out).</summary>
    private const float BoneBound = 3f;

    [Theory]
    [InlineData("crate-up-high", 31692)]
    [InlineData("caged-star", 7936)]
    public void Random_shots_on_a_box_map_keep_every_bone_by_the_slime(string map, int seed)
    {
        var random = new Random(seed);
        using var game = new GameTestHost(options: new BootOptions { StartLevel = ShippedMaps.IndexOf(map) });
        var slime = game.Resolve<PlayerAdapter>().PlayerEntity;
        var model = game.Resolve<PlayerAdapter>().PlayerModel;
        var joystick = new JoystickDriver(game);
        var farthest = (Distance: 0f, Shot: 0);

        // Until the run ends: the portal draws a winning slime in, and a lost one waits for a retry.
        for (var shot = 0; shot < 30 && !model.IsInPortal && !model.Kill.Value; shot++)
        {
            joystick.Shoot(random.NextSingle() * MathF.Tau);
            var wait = 20 + random.Next(100);
            for (var frame = 0; frame < wait && !model.IsInPortal && !model.Kill.Value; frame++)
            {
                game.Step();
                var root = slime.Root.Transform.Position;
                foreach (var bone in slime.Bones)
                {
                    var distance = Vector3.Distance(bone.Transform.Position, root);
                    if (float.IsNaN(distance)) distance = float.PositiveInfinity;
                    if (distance > farthest.Distance) farthest = (distance, shot);
                }
            }
        }

        Assert.True(farthest.Distance < BoneBound, $"a bone was {farthest.Distance:0.00} from the root after shot {farthest.Shot}");
    }
}
