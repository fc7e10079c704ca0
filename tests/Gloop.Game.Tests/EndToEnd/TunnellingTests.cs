using System.Numerics;
using Gloop.Engine.Physics;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Tests.EndToEnd;

/// <summary>
/// Continuous collision detection runs only in the steps in which a body is fast; the fastest the
/// slime ever flies (the strongest pull, from the longest range) must still not carry any of its
/// bodies, nor the hook, through a thin wall.
/// </summary>
public sealed class TunnellingTests
{
    private const float Thickness = 0.3f;

    /// <summary>The inner face of the first map's right wall.</summary>
    private const float Face = 7f;

    [Theory]
    [InlineData(6f)]
    [InlineData(9f)]
    [InlineData(11.5f)]
    public void At_the_strongest_pull_the_slime_stops_at_a_wall_three_tenths_thick(float distance)
    {
        using var play = new PlayFixture(0);
        // The strongest hook: the last level of force and of range.
        play.Model.Characteristics[CharacteristicEnum.HookForce] = 4;
        play.Model.Characteristics[CharacteristicEnum.HookRange] = 4;
        // The right wall made thin, its inner face where it was.
        var wall = play.Map.WallModels.Single(w => w.Entity.Transform.Position.X > Face).Entity;
        var box = wall.GetComponent<BoxCollider>()!;
        box.Size = box.Size with { X = Thickness };
        wall.Transform.Position = wall.Transform.Position with { X = Face + Thickness / 2f };
        play.PlaceAt(new Vector3(Face - distance, 0.6f, 0f));
        play.Settle();

        var bodies = play.Physics.Rigidbodies.Append(play.Slime.Hook.GetComponent<Rigidbody>()!).ToList();
        var fastest = 0f;
        var farthest = float.NegativeInfinity;
        play.Fire(new Vector2(1f, 0f));
        for (var frame = 0; frame < 120; frame++)
        {
            play.Game.Step();
            foreach (var b in bodies)
            {
                fastest = MathF.Max(fastest, b.Velocity.Length());
                farthest = MathF.Max(farthest, b.Position.X);
            }
        }

        // Fast enough that one step would cross the wall many times over without a sweep.
        Assert.True(fastest * 0.02f > 3f * Thickness, $"the slime flew at {fastest} units a second");
        Assert.True(farthest < Face + Thickness, $"a body reached x = {farthest}, past the wall's far face at {Face + Thickness}");
    }
}
