/*
 * Runs the whole game through GameTestHost and drives the slime's face by pushing values into
 * PlayerModel, as the aiming and death code would. The constructor steps the game so that the
 * player exists before a test resolves it, and the checks then read the eyes and the death
 * particles.
 */
using System.Numerics;
using Gloop.Game.Body.Face;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Player.Models;

namespace Gloop.Game.Tests.Face;

/// <summary>The slime's eyes and death burst in the real game, driven through the player model.</summary>
public sealed class SlimeFaceTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public SlimeFaceTests() => _game.Step(3);

    public void Dispose() => _game.Dispose();

    private PlayerAdapter Player => _game.Resolve<PlayerAdapter>();

    private PlayerModel Model => Player.PlayerModel;

    private EyesController Eyes => Player.PlayerEntity.GetComponent<EyesController>()!;

    /// <summary>
    /// Angle in radians between the gaze and the direction to the camera, where 0 is the neutral
    /// look.
    /// </summary>
    private static float TiltFromCamera(EyeModel eye) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(eye.Orbit.Forward, -Vector3.UnitZ), -1f, 1f));

    [Fact]
    public void The_slime_wears_one_face_whose_eyes_are_the_ones_the_aim_turns()
    {
        var slime = Player.PlayerEntity.GameObject;
        Assert.Single(slime.GetComponents<EyesController>());
        Assert.Single(slime.GetComponentsInChildren<MouthController>(includeInactive: true));
        Assert.Single(slime.GetComponentsInChildren<EyesController>(includeInactive: true));
    }

    [Fact]
    public void The_eyes_follow_the_aim_and_look_back_at_the_camera_when_the_shot_starts()
    {
        Assert.Equal(2, Eyes.Eyes.Count);

        Model.PointerDirection.OnNext(new Vector3(1, 0, 0));
        foreach (var eye in Eyes.Eyes)
        {
            // Uses the eye's own numbers, so the test holds when the face is tuned. The check on X
            // then shows the tilt goes towards the aim.
            Assert.Equal(MathF.Atan(eye.OrbitOffset.X / eye.Radius), TiltFromCamera(eye), 3);
            Assert.True(eye.Orbit.Forward.X > 0.3f);
        }

        // No frame is stepped, so the eyes must turn back while the event is being delivered.
        Model.CurrentAim.OnNext(new Vector3(1, 0, 0));
        foreach (var eye in Eyes.Eyes) Assert.Equal(0f, TiltFromCamera(eye), 2);
    }

    [Fact]
    public void A_killed_slime_bursts_where_it_was_and_keeps_its_pupils_hidden()
    {
        var burst = Player.PlayerContainer.DeathParticles!;
        // Remembered before the kill, since the burst has to appear where the slime was at that
        // moment.
        var where = Player.PlayerEntity.Root.Transform.Position;

        Model.Kill.Value = true;
        // Several frames pass so that a later update cannot show the pupils again unnoticed.
        _game.Step(5);

        Assert.True(burst.IsPlaying);
        Assert.True(burst.GameObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(where, burst.Transform.Position) < 0.2f);
        Assert.All(Eyes.Eyes, e => Assert.False(e.Pupil!.GameObject.ActiveSelf));
    }
}
