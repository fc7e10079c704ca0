/*
 * Checks the slime as the booted game builds it: the balls on its bones that feed the metaball
 * feature, and the face drawn over the blob. Each test boots the game, takes one step and then
 * reads the renderers under the slime's root and bones, comparing their layers with the feature's
 * mask and their look with the loaded settings.
 */
using Gloop.Engine.Rendering;
using Gloop.Game.Body.Face;
using Gloop.Game.Body.Prefabs;
using Gloop.Game.Core.Entities;
using Gloop.Game.SoftBody.Rendering;

namespace Gloop.Game.Tests.Rendering;

public class SlimeLookTests
{
    /// <summary>
    /// Single throws unless the scene holds exactly one slime, so a missing or doubled slime fails
    /// here.
    /// </summary>
    private static SlimeEntity Slime(GameTestHost game) =>
        game.Scene.FindAll<SlimeEntity>().Single();

    [Fact]
    public void Every_bone_but_shape_carries_a_ball_on_the_metaball_layer_at_its_world_size_in_the_slime_colour()
    {
        using var game = new GameTestHost();
        game.Step();
        var slime = Slime(game);
        var feature = MetaballsInstaller.Find(game.Host)!;
        var colour = MetaballsInstaller.ConfigOf(game.Host)!.Color;

        // The root is put in front of the other bones because it needs a ball too, with a diameter
        // of its own.
        var bones = new[] { slime.Root }.Concat(slime.Bones).ToList();
        foreach (var bone in bones)
        {
            // Filtered by name because the root also has the face's renderers beneath it.
            var balls = bone.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Ball").ToList();
            if (bone.Name == "shape")
            {
                Assert.Empty(balls);
                continue;
            }

            var ball = Assert.Single(balls);
            // The layer is a bit index and the mask a set of bits, so layer 8 is tested against 1
            // << 8.
            Assert.True((feature.LayerMask & (1 << ball.Layer)) != 0, $"{bone.Name}'s ball is on layer {ball.Layer}");
            var expected = bone == slime.Root ? SlimeLook.Default.RootDiameter : SlimeLook.Default.BoneDiameter;
            // LossyScale includes the scale of all parents, so a scaled bone cannot make its ball
            // larger or smaller unnoticed. The comparison is to three decimals.
            Assert.Equal(expected, ball.Transform.LossyScale.X, 3);
            Assert.Equal(colour, ball.Material!.Color);
        }
    }

    [Fact]
    public void The_face_is_drawn_after_the_blob_and_its_eyes_are_the_slimes_eyes()
    {
        using var game = new GameTestHost();
        game.Step();
        var slime = Slime(game);
        var feature = MetaballsInstaller.Find(game.Host)!;

        var eyes = slime.GameObject.GetComponent<EyesController>();
        Assert.NotNull(eyes);
        Assert.Equal(2, eyes!.Eyes.Count);

        var face = slime.Root.Transform.Find("Face")!.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(5, face.Count); // two eyeballs, two pupils, a mouth
        foreach (var part in face)
        {
            // Not melted into the blob, and drawn in the transparent step after it is laid over the scene.
            Assert.Equal(0, feature.LayerMask & (1 << part.Layer));
            Assert.True(part.Material!.IsTransparent, $"{part.GameObject.Name} is drawn before the blob");
            // In front of the body, toward the camera, at world scale.
            Assert.True(part.Transform.Position.Z < slime.Root.Transform.Position.Z - 0.4f);
            Assert.InRange(part.Transform.LossyScale.X, 0.05f, 0.4f);
        }

        // At rest the eyes look at the camera: the pupils sit on the near side of the eyeballs.
        foreach (var eye in eyes.Eyes) Assert.True(eye.Pupil!.Position.Z < eye.Orbit.Position.Z);
    }

    [Fact]
    public void The_face_hides_with_the_slime()
    {
        using var game = new GameTestHost();
        game.Step();
        var slime = Slime(game);
        var face = slime.Root.Transform.Find("Face")!.GameObject;

        // The face need not be in this list itself: an object is inactive in the hierarchy as soon
        // as one of its parents is, so hiding a parent is enough.
        foreach (var hidden in slime.ObjectsToHide) hidden.SetActive(false);

        Assert.False(face.ActiveInHierarchy);
    }
}
