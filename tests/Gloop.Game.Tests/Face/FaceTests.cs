/*
 * Checks the parts of the face one at a time in a BareScene, where objects are assembled by hand
 * and time moves only when a test steps it. The eye tests share a constructor that builds a face
 * with two eyes, then read the gaze from each orbit's forward vector and the lids from materials
 * and pupils. The remaining tests cover the HUD pupil, the mouth's pulse, the nose's effects and
 * the burst on impact. The camera side is negative Z throughout, so a gaze along it is the neutral
 * one.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.Physics;
using Gloop.Engine.Rendering;
using Gloop.Engine.UI;
using Gloop.Game.Body.Face;
using Gloop.Game.Tests.Elements;

namespace Gloop.Game.Tests.Face;

/// <summary>
/// xUnit makes a new instance for each test case, so every case starts with a fresh scene and eyes
/// that have not been aimed.
/// </summary>
public sealed class EyesControllerTests : IDisposable
{
    private readonly BareScene _world = new();
    private readonly Material _open = new("open", Color.White);
    private readonly Material _closed = new("closed", Color.Black);
    private readonly EyesController _eyes;
    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>
    /// Both eyes get radius 1 and an orbit offset of 0.5, the numbers behind the expected tilt. The
    /// closing step lets one frame run before a test touches the controller.
    /// </summary>
    public EyesControllerTests()
    {
        var face = _world.Create("Face");
        face.Transform.Position = new Vector3(3, 2, 0);
        _eyes = face.AddComponent<EyesController>();
        _eyes.OpenEyeMaterial = _open;
        _eyes.CloseEyeMaterial = _closed;
        foreach (var x in new[] { -0.2f, 0.2f })
        {
            var orbit = _world.Create("Eye", face.Transform);
            orbit.Transform.LocalPosition = new Vector3(x, 0.1f, -0.4f);
            var pupil = _world.Create("Pupil", orbit.Transform);
            var renderer = orbit.AddComponent<MeshRenderer>();
            _renderers.Add(renderer);
            // The controller gets the same renderer that is kept in _renderers, so the tests can
            // see which material it sets.
            _eyes.Eyes.Add(new EyeModel(orbit.Transform, pupil.Transform, new Renderer[] { renderer }, radius: 1f, orbitOffset: new Vector3(0.5f, 0, 0)));
        }

        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives NaN,
    /// hence the clamp. A zero-length vector would still give NaN.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));

    [Fact]
    public void The_gaze_tilts_from_the_camera_toward_the_aim_by_the_offset_over_the_radius()
    {
        // The aim is 10 units long on purpose: the tilt must depend on its direction only.
        _eyes.SetDirection(new Vector3(0, 10, 0));

        foreach (var eye in _eyes.Eyes)
        {
            var gaze = eye.Orbit.Forward;
            // Offset 0.5 over radius 1 gives atan(0.5), about 0.464 radians or 26.6 degrees.
            Assert.Equal(MathF.Atan2(0.5f, 1f), AngleBetween(gaze, -Vector3.UnitZ), 3);
            Assert.True(gaze.Y > 0 && MathF.Abs(gaze.X) < 1e-4f, $"gaze {gaze} leans up toward the aim");
        }
    }

    /// <summary>
    /// The first case has an aim but no offset, the second an offset but a zero aim. A zero vector
    /// cannot be normalized, so the second could easily end in NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f, 0f)]
    public void With_no_offset_or_no_direction_the_eyes_look_straight_at_the_camera(float offsetX, float dx, float dy, float dz)
    {
        var eye = _eyes.Eyes[0];
        _eyes.Eyes[0] = new EyeModel(eye.Orbit, eye.Pupil, eye.MeshRenderers, eye.Radius, new Vector3(offsetX, 0, 0));
        // Turns the eye away first, so in the zero-direction case a straight gaze must come from
        // the next call and not from the starting pose.
        _eyes.SetDirection(new Vector3(1, 1, 0));

        _eyes.SetDirection(new Vector3(dx, dy, dz));

        var gaze = _eyes.Eyes[0].Orbit.Forward;
        Assert.False(float.IsNaN(gaze.X));
        Assert.Equal(0f, AngleBetween(gaze, -Vector3.UnitZ), 3);
    }

    [Fact]
    public void The_default_gaze_undoes_an_aim()
    {
        _eyes.SetDirection(new Vector3(1, 0, 0));
        _eyes.SetDefault();

        foreach (var eye in _eyes.Eyes) Assert.Equal(0f, AngleBetween(eye.Orbit.Forward, -Vector3.UnitZ), 2);
    }

    [Fact]
    public void Hidden_eyes_keep_their_pupils_hidden_until_enabled_again()
    {
        _eyes.Enable(false);
        // Runs several frames because the controller also reacts to input each frame, and that
        // must not bring the pupils back.
        _world.Step(3);
        Assert.All(_eyes.Eyes, e => Assert.False(e.Pupil!.GameObject.ActiveSelf));

        _eyes.Enable(true);
        _world.Step();
        Assert.All(_eyes.Eyes, e => Assert.True(e.Pupil!.GameObject.ActiveSelf));
        Assert.All(_renderers, r => Assert.Same(_open, r.Material));
    }

    [Fact]
    public void Holding_B_closes_the_eyes_and_letting_go_opens_them()
    {
        _world.Host.Input.SetKey(KeyCode.B, true);
        _world.Step();
        Assert.All(_eyes.Eyes, e => Assert.False(e.Pupil!.GameObject.ActiveSelf));
        Assert.All(_renderers, r => Assert.Same(_closed, r.Material));

        // The key stays down until it is cleared here, so the closed eyes above belong to a held
        // key.
        _world.Host.Input.SetKey(KeyCode.B, false);
        _world.Step();
        Assert.All(_eyes.Eyes, e => Assert.True(e.Pupil!.GameObject.ActiveSelf));
        Assert.All(_renderers, r => Assert.Same(_open, r.Material));
    }
}

public sealed class FaceBitsTests : IDisposable
{
    private readonly BareScene _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_hud_pupil_sits_on_the_side_of_the_eyeball_away_from_the_slime()
    {
        var camera = _world.Create("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // The test hands the HUD eye no camera, so the scene offers one through the main camera
        // tag.
        camera.Tag = Camera.MainCameraTag;
        var slime = _world.Create("Slime");
        var canvas = _world.Create("Canvas").AddComponent<Canvas>();
        var eyeball = RectTransform.Create(_world.Scene, "Eyeball", canvas.Transform);
        var pupil = RectTransform.Create(_world.Scene, "Pupil", eyeball.Transform);
        var hud = _world.Create("Hud").AddComponent<HudEyeController>();
        hud.Eyeball = eyeball;
        hud.Pupil = pupil;
        hud.PlayerRoot = slime.Transform;
        // Measured in the eyeball's own units, so the expected distance on screen is multiplied by
        // its scale.
        hud.PupilOffset = 20;
        _world.Step();

        // The slime is at the screen's centre; the eyeball sits straight above it.
        eyeball.Transform.Position = new Vector3(270, 800, 0);
        _world.Step();

        // With a scale of 1 the pupil would sit at y 820: the slime is below the eyeball, and the
        // pupil moves 20 further up, away from it.
        var scale = eyeball.Transform.LossyScale.X;
        Assert.Equal(800 + 20 * scale, pupil.Transform.Position.Y, 3);
        Assert.Equal(270, pupil.Transform.Position.X, 3);

        // A negative offset turns the direction round, so at a scale of 1 the pupil would sit at y
        // 780, on the slime's side.
        hud.PupilOffset = -20;
        _world.Step();
        Assert.Equal(800 - 20 * scale, pupil.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_mouth_keeps_pulsing_loop_after_loop()
    {
        var mouth = _world.Create("Mouth").AddComponent<MouthController>();
        mouth.Scale = new Vector3(0.5f, 0.5f, 0);
        mouth.ScaleDuration = 0.5f;
        _world.Step();

        var largest = 0f;
        for (var i = 0; i < 60 * 3; i++)
        {
            _world.Step();
            // Scales from the first 2 seconds, four times ScaleDuration, are left out, so a pulse
            // that stopped after its first loops cannot pass.
            if (_world.Time > 2) largest = MathF.Max(largest, mouth.Transform.LocalScale.X);
        }

        Assert.True(largest > 1.2f, $"still pulsing after two seconds, largest scale {largest}");
        Assert.False(mouth.Pulse!.IsComplete);
    }

    [Fact]
    public void The_nose_plays_each_of_its_effects()
    {
        var nose = _world.Create("Nose").AddComponent<NoseAnimationController>();
        nose.Drops = _world.Create("Drops", nose.Transform).AddComponent<ParticleEffect>();
        nose.Confetti = _world.Create("Confetti", nose.Transform).AddComponent<ParticleEffect>();

        nose.PlayDrops();
        // The pair also shows that starting the drops leaves the confetti alone.
        Assert.Equal((true, false), (nose.Drops.IsPlaying, nose.Confetti.IsPlaying));
        nose.PlayConfetti();
        Assert.True(nose.Confetti.IsPlaying);
    }

    /// <summary>
    /// The ball's centre falls from y 4 to y 0, where it meets the floor's top at -0.5. The impact
    /// speed lies between the two thresholds, so only the lower one lets it burst.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1000f, false)]
    public void A_falling_body_bursts_on_impact_only_when_fast_enough(float threshold, bool bursts)
    {
        var floor = _world.Create("Floor");
        floor.Transform.Position = new Vector3(0, -1, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);

        var ball = _world.Create("Ball");
        ball.Transform.Position = new Vector3(0, 4, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        var boom = ball.AddComponent<ParticlesBoom>();
        boom.RbParent = ball;
        boom.RbVelocityThreshold = threshold;
        boom.BoomParticles = _world.Create("Boom", ball.Transform).AddComponent<ParticleEffect>();
        // Outlives the 2 seconds of simulation, so a burst set off on impact can still be seen at
        // the end.
        boom.BoomParticles.Lifetime = 10;

        _world.AdvanceSeconds(2);

        Assert.Equal(bursts, boom.BoomParticles.IsPlaying || boom.BoomParticles.IsAlive);
    }
}
