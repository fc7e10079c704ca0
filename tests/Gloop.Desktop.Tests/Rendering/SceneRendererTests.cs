/*
 * Renders small scenes offscreen through the engine's real pipeline and compares single pixels
 * with where the camera projects world points. Render does the whole trip for one frame: it builds
 * a fresh host with a camera, lets the caller fill the scene, ticks once, draws into a render
 * texture and returns the pixels with the camera as a Frame. The colour rules Reddish, Bluish and
 * Dark then judge what Frame.At finds. The nested features and passes exercise temporary targets,
 * depth and clearing. The allocation and resize tests run their own host and renderer, because
 * they need many frames from the same pair.
 */
using System.Numerics;
using Gloop.Desktop.Rendering;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Raylib_cs;
using EngineColor = Gloop.Engine.Rendering.Color;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>
/// Draws small known scenes with the real renderer in a hidden window and reads the pixels back,
/// checking that what the engine's camera says is where things appear is where OpenGL put them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRendererTests
{
    /// <summary>
    /// The screen size given to the host and the size of the render texture both come from these
    /// two numbers. They have to agree, or projected points would miss their pixels.
    /// </summary>
    internal const int Width = 270;
    internal const int Height = 480;

    internal sealed class Frame
    {
        public required Screenshot Pixels { get; init; }
        public required Camera Camera { get; init; }

        /// <summary>The pixel where the camera projects a world point (image rows run top to bottom).</summary>
        public Rgba At(Vector3 world)
        {
            var s = Camera.WorldToScreenPoint(world);
            // Screen y counts up from the bottom and is turned into a row from the top: y = 0
            // gives row 479 and y = 479.6 gives row 0. The point must project inside the 270 × 480
            // picture.
            return Pixels[(int)s.X, Height - 1 - (int)s.Y];
        }
    }

    /// <summary>Draws the scene <paramref name="build"/> makes (a camera at z = −10 looking at the origin) and reads it back.</summary>
    /// <param name="content">Where content shaders come from; the test's own folder by default.</param>
    /// <param name="multisamples">Samples per pixel for the renderer (by default, what it picks for this driver).</param>
    internal static unsafe Frame Render(Action<Scene> build, RendererFeature? feature = null, string? content = null, int? multisamples = null)
    {
        // A new host with an in-memory store for each call, so no scene, feature or saved value
        // carries over from one render to the next.
        var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(content ?? AppContext.BaseDirectory));
        host.Input.ScreenSize = new Vector2(Width, Height);
        host.Scenes.Register(0, scene =>
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            // A black background is what lets Dark mean that nothing was drawn at a pixel.
            cameraObject.AddComponent<Camera>().BackgroundColor = EngineColor.Black;
            build(scene);
        });
        host.Scenes.LoadScene(0);
        // The pipeline belongs to the host's render world, so a feature has to be added before the
        // render below in order to take part in the frame.
        if (feature is not null) RenderWorld.Of(host).Pipeline.AddFeature(feature);
        host.Tick(1 / 60f);

        // Raylib needs an open window, and with it an OpenGL context, before a render texture can
        // be created.
        TestWindow.Ensure();
        var target = Raylib.LoadRenderTexture(Width, Height);
        // The renderer is disposed before the picture is read. The target was created here, not by
        // the renderer, so it is read and unloaded afterwards.
        using (var renderer = new SceneRenderer(host.Content, host.Log, multisamples))
        {
            renderer.Render(host, target, Array.Empty<IOverlayRenderer>());
        }

        // The pixels are copied out of the texture first; after the unload there is nothing left
        // to read.
        var pixels = TexturePixels.Read(target.Texture);
        Raylib.UnloadRenderTexture(target);
        return new Frame { Pixels = pixels, Camera = Camera.FindMain(host)! };
    }

    private static void Mesh(Scene scene, PrimitiveMesh mesh, Vector3 position, EngineColor color, Vector3? scale = null)
    {
        // The object is named after its mesh, and tests use that name with scene.Find to reach it
        // again. This works as long as the scene holds one object of that mesh.
        var obj = scene.CreateObject(mesh.ToString());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Gloop.Engine.Rendering.Material(mesh.ToString(), color);
    }

    /// <summary>
    /// Compares proportions rather than an exact shade, so lighting may darken the colour: (130,
    /// 40, 60) passes, while (130, 70, 60) fails because 2 × 70 is more than 130.
    /// </summary>
    private static bool Reddish(Rgba c) => c.R > 60 && c.R > 2 * c.G && c.R > 2 * c.B;

    private static bool Bluish(Rgba c) => c.B > 60 && c.B > 2 * c.R && c.B > 2 * c.G;

    /// <summary>
    /// A few steps above pure black are tolerated, up to 9 in each channel.
    /// </summary>
    private static bool Dark(Rgba c) => c.R < 10 && c.G < 10 && c.B < 10;

    [WindowFact]
    public void Objects_appear_where_the_camera_projects_them_with_plus_x_on_the_right()
    {
        var frame = Render(scene =>
        {
            // A cube one unit wide at x = 2 spans 1.5 to 2.5, with its near face at z = −0.5. That
            // is why the edge probes below use 2.45 and 2.6 at that depth.
            Mesh(scene, PrimitiveMesh.Cube, new Vector3(2, 0, 0), EngineColor.Red);
            Mesh(scene, PrimitiveMesh.Sphere, new Vector3(-2, 0, 0), EngineColor.Blue);
        });

        Assert.True(Reddish(frame.At(new Vector3(2, 0, 0))), $"{frame.At(new Vector3(2, 0, 0))}");
        Assert.True(Bluish(frame.At(new Vector3(-2, 0, 0))), $"{frame.At(new Vector3(-2, 0, 0))}");
        Assert.True(frame.Camera.WorldToScreenPoint(new Vector3(2, 0, 0)).X > Width / 2f);
        Assert.True(Dark(frame.At(new Vector3(0, 3, 0))));
        // The cube's edge is where the projection puts it: inside just within, background just outside.
        Assert.True(Reddish(frame.At(new Vector3(2.45f, 0.45f, -0.5f))));
        Assert.True(Dark(frame.At(new Vector3(2.6f, 0f, -0.5f))));
    }

    [WindowFact]
    public void The_five_pointed_prism_shows_five_points_with_gaps_between_them_like_the_counters_star()
    {
        var frame = Render(scene => Mesh(scene, PrimitiveMesh.FivePoints, Vector3.Zero, EngineColor.Red, new Vector3(4f, 4f, 1f)));

        // Near the tips (radius 2 across 4 units) it is drawn; at the same distance between two tips it is not.
        for (var k = 0; k < 5; k++)
        {
            // Tips are 72° apart, starting at the top: k = 0 is at 90°, k = 1 at 162°, and the gap
            // between them at 126°.
            var tip = (90f + k * 72f) * MathF.PI / 180f;
            var between = tip + 36f * MathF.PI / 180f;
            var atTip = new Vector3(MathF.Cos(tip), MathF.Sin(tip), 0f) * 1.6f + new Vector3(0, 0, -0.5f);
            // Tip and gap are probed at the same distance of 1.6, so only the outline can tell
            // them apart. For k = 0 the tip point is (0, 1.6) and the gap point about (−0.94,
            // 1.29); a plain disc of radius 2 would fail at the gap.
            var atGap = new Vector3(MathF.Cos(between), MathF.Sin(between), 0f) * 1.6f + new Vector3(0, 0, -0.5f);
            Assert.True(Reddish(frame.At(atTip)), $"point {k}: {frame.At(atTip)}");
            Assert.True(Dark(frame.At(atGap)), $"gap after point {k}: {frame.At(atGap)}");
        }

        // The camera looks along the z axis, so a point with x = y = 0 lands on the middle pixel
        // whatever its depth.
        Assert.True(Reddish(frame.At(new Vector3(0, 0, -0.7f))));
    }

    [WindowFact]
    public void A_mirrored_object_is_drawn_and_lit_like_its_unmirrored_twin()
    {
        var frame = Render(scene =>
        {
            Mesh(scene, PrimitiveMesh.Cube, new Vector3(-1.5f, 0, 0), EngineColor.Red, new Vector3(1f, 1f, 1f));
            // A negative scale on one axis reverses the winding of the triangles. With back-face
            // culling, a renderer that ignored this would drop the near faces, and the
            // single-sided quad would vanish altogether.
            Mesh(scene, PrimitiveMesh.Cube, new Vector3(1.5f, 0, 0), EngineColor.Red, new Vector3(-1f, 1f, 1f));
            Mesh(scene, PrimitiveMesh.Quad, new Vector3(-1.5f, 2.5f, 0), EngineColor.Blue, new Vector3(1f, 1f, 1f));
            Mesh(scene, PrimitiveMesh.Quad, new Vector3(1.5f, 2.5f, 0), EngineColor.Blue, new Vector3(-1f, 1f, 1f));
        });

        // The match is exact, not merely reddish: a normal turned the wrong way by the mirroring
        // would change the shade.
        Assert.Equal(frame.At(new Vector3(-1.5f, 0, -0.5f)), frame.At(new Vector3(1.5f, 0, -0.5f)));
        Assert.True(Reddish(frame.At(new Vector3(1.5f, 0, -0.5f))));
        Assert.True(Bluish(frame.At(new Vector3(1.5f, 2.5f, 0))), $"the mirrored quad is not drawn: {frame.At(new Vector3(1.5f, 2.5f, 0))}");
        Assert.Equal(frame.At(new Vector3(-1.5f, 2.5f, 0)), frame.At(new Vector3(1.5f, 2.5f, 0)));
    }

    [WindowFact]
    public void Multisampling_softens_the_edges_of_solid_geometry_and_the_picture_without_it_is_the_plain_one()
    {
        static void Tilted(Scene scene)
        {
            var obj = scene.CreateObject("Tilted");
            obj.Transform.LocalScale = new Vector3(4f, 2f, 1f);
            // Turned by 17° the box's edges run across the pixel grid at a slant, which leaves
            // many pixels only partly covered. Edges along the grid would give few such pixels.
            obj.Transform.EulerAngles = new Vector3(0f, 0f, 17f);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            renderer.Material = new Gloop.Engine.Rendering.Material("tilted", EngineColor.White);
        }

        // Pixels part covered by the box: neither the black background nor the box's own shade.
        static int Blended(Frame frame)
        {
            var inside = frame.At(Vector3.Zero);
            var n = 0;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var c = frame.Pixels[x, y];
                    // Red alone is enough for a white box on black. With an inner shade of 200, a
                    // pixel of 100 counts, one of 195 is taken as the box and one of 5 as
                    // background.
                    if (c.R > 12 && Math.Abs(c.R - inside.R) > 12) n++;
                }
            }

            return n;
        }

        var plain = Render(Tilted, multisamples: 0);
        var smooth = Render(Tilted, multisamples: 4);
        // The count without multisampling need not be zero, since a face lit differently from the
        // middle also counts. The bar therefore scales with it: 10 plain pixels demand more than
        // 80 smoothed ones.
        Assert.True(Blended(smooth) > 3 * Blended(plain) + 50, $"edges: {Blended(plain)} blended pixels plain, {Blended(smooth)} multisampled");

        // Left to choose, the renderer draws a software renderer's picture without it, unchanged.
        if (!Multisampling.IsSoftwareRenderer(Multisampling.RendererName())) return;
        // Reached only on a software renderer. Without an explicit sample count the renderer
        // chooses for itself, and its picture must equal the one drawn with 0 samples. Checking
        // one pixel in three both ways compares 90 × 160 = 14400 of them.
        var chosen = Render(Tilted);
        for (var y = 0; y < Height; y += 3)
        {
            for (var x = 0; x < Width; x += 3) Assert.Equal(plain.Pixels[x, y], chosen.Pixels[x, y]);
        }
    }

    [WindowFact]
    public void Draws_that_tie_on_every_key_keep_the_order_they_were_enabled_in_whatever_else_is_in_view()
    {
        // Two overlapping spheres and a row of small cubes, all of one material in the backdrop's
        // queue, which draws without depth: where the spheres overlap, the one drawn last shows.
        // The cubes come into view one at a time, which must not change which sphere that is.
        const int cubes = 24;
        // Lies in both spheres: with radius 0.5 and centres at x = ±0.35, its distance to each
        // centre is √(0.35² + 0.3²) ≈ 0.46.
        var point = new Vector3(0f, 0.3f, 0f);
        // Builds a whole new scene for each call and returns just the pixel at the overlap. The
        // flags say which spheres exist, and inView says how many cubes stand where the camera
        // sees them.
        Rgba Draw(bool first, bool second, int inView) => Render(scene =>
        {
            // One material object is shared by the spheres and cubes, so neither material nor
            // queue can separate them in the draw order.
            var material = new Gloop.Engine.Rendering.Material("tied", EngineColor.Red) { RenderQueue = RenderQueue.Background };
            void Add(PrimitiveMesh mesh, Vector3 position, float size)
            {
                var obj = scene.CreateObject(mesh.ToString());
                obj.Transform.Position = position;
                obj.Transform.LocalScale = new Vector3(size);
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = material;
            }

            for (var i = 0; i < cubes; i++)
            {
                // The spheres are enabled among the cubes, not first.
                if (i == cubes / 3 && first) Add(PrimitiveMesh.Sphere, new Vector3(-0.35f, 0f, 0f), 1f);
                // Comes after the first sphere at the same step, i = 8, so with both present this
                // one is enabled later and must be the one that shows.
                if (i == cubes / 3 && second) Add(PrimitiveMesh.Sphere, new Vector3(0.35f, 0f, 0f), 1f);
                // A cube not yet in view is still created, but far off at x = 100, so the number
                // and order of enabled objects stay the same. With inView = 3, cubes 0 to 2 stand
                // at x = −3, −2.75 and −2.5.
                Add(PrimitiveMesh.Cube, new Vector3(i < inView ? -3f + i * 0.25f : 100f, -3f, 0f), 0.2f);
            }
        }).At(point);

        var firstAlone = Draw(true, false, 0);
        var secondAlone = Draw(false, true, 0);
        // The loop below tells the spheres apart by colour at this point, so it proves something
        // only if their shades differ there.
        Assert.NotEqual(firstAlone, secondAlone);
        for (var inView = 0; inView <= cubes; inView++)
        {
            Assert.True(Draw(true, true, inView) == secondAlone, $"with {inView} cubes in view the sphere enabled first was drawn over the later one");
        }
    }

    [WindowFact]
    public void Scale_and_rotation_of_a_transform_shape_the_mesh()
    {
        var frame = Render(scene =>
        {
            // A tall, thin cylinder: its ends are at y = ±2 (scale 2 of a height-2 mesh), its sides at x = ±0.25.
            Mesh(scene, PrimitiveMesh.Cylinder, Vector3.Zero, EngineColor.Red, new Vector3(0.5f, 2f, 0.5f));
            // A quad facing the camera, turned 45° about the view axis: a diamond.
            var quad = scene.CreateObject("Quad");
            quad.Transform.Position = new Vector3(0, 3.2f, 0);
            quad.Transform.EulerAngles = new Vector3(0, 0, 45);
            var renderer = quad.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Quad;
            renderer.Material = new Gloop.Engine.Rendering.Material("quad", EngineColor.Blue);
        });

        Assert.True(Reddish(frame.At(new Vector3(0, 1.9f, 0))));
        // The ends of the cylinder are bracketed: 1.9 is inside the height of 2 and 2.15 is
        // outside it.
        Assert.True(Dark(frame.At(new Vector3(0, 2.15f, 0))));
        Assert.True(Dark(frame.At(new Vector3(0.4f, 0, 0))));
        // The diamond reaches 0.7 up from its centre but not 0.45 along the diagonal... of its corner axes.
        Assert.True(Bluish(frame.At(new Vector3(0, 3.2f + 0.65f, 0))));
        // The two probes together need the rotation. Turned by 45° the unit quad reaches about
        // 0.707 along the axes, so 0.65 up is inside and (0.45, 0.45) outside; unturned, both
        // answers would be the other way round.
        Assert.True(Dark(frame.At(new Vector3(0.45f, 3.2f + 0.45f, 0))));
    }

    [WindowFact]
    public void Lines_particles_and_skins_are_drawn()
    {
        var frame = Render(scene =>
        {
            var line = scene.CreateObject("Line").AddComponent<LineRenderer>();
            line.SetPositions([new Vector3(-3, -3, 0), new Vector3(3, -3, 0)]);
            // A width of 0.3 around y = −3 covers −3.15 to −2.85, which leaves the probe at −3.4
            // on the background.
            line.Width = 0.3f;
            line.Color = EngineColor.Red;

            var effect = scene.CreateObject("Sparks").AddComponent<ParticleEffect>();
            // One particle without speed stays at the emitter, and its lifetime of 100 seconds
            // outlasts the single tick, so the probe at (2, 2, 0) knows where to find it.
            effect.Count = 1;
            effect.Speed = 0f;
            effect.Size = 0.6f;
            effect.Color = EngineColor.Blue;
            effect.Transform.Position = new Vector3(2, 2, 0);
            effect.Lifetime = 100f;
            effect.Play();

            var skin = scene.CreateObject("Skin").AddComponent<SkinnedMeshRenderer>();
            skin.Material = new Gloop.Engine.Rendering.Material("skin", EngineColor.Red);
            var a = scene.CreateObject("BoneA").Transform;
            var b = scene.CreateObject("BoneB").Transform;
            a.Position = new Vector3(-3, 2, 0);
            b.Position = new Vector3(-1, 2, 0);
            // A radius of 0.25 around bones at y = 2 covers 1.75 to 2.25, so the probe at 2.5 must
            // stay dark.
            skin.BoneRadius = 0.25f;
            skin.SetBones([a, b]);
        });

        Assert.True(Reddish(frame.At(new Vector3(0, -3, 0))));
        Assert.True(Dark(frame.At(new Vector3(0, -3.4f, 0))));
        Assert.True(Bluish(frame.At(new Vector3(2, 2, 0))));
        // The skin fills the box around both bones, so it is drawn between them too.
        Assert.True(Reddish(frame.At(new Vector3(-2, 2, 0))));
        Assert.True(Dark(frame.At(new Vector3(-2, 2.5f, 0))));
    }

    /// <summary>A pass that copies the camera's picture through two temporary targets and back, as a blur chain does.</summary>
    private sealed class CopyChainPass : RenderPass
    {
        private readonly int _a = ShaderProperties.ToId("_TestChainA");
        private readonly int _b = ShaderProperties.ToId("_TestChainB");
        private readonly int _offset = ShaderProperties.ToId("_offset");

        /// <summary>
        /// Both targets are half the camera's size, 135 × 240 for the usual picture, and have no
        /// depth buffer. They are got again for the camera's current size, which is what the resize
        /// test relies on.
        /// </summary>
        public override void Configure(CommandList commands, RenderTargetDescriptor camera)
        {
            commands.GetTemporaryRT(_a, camera.Width / 2, camera.Height / 2, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32);
            commands.GetTemporaryRT(_b, camera.Width / 2, camera.Height / 2, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32);
        }

        /// <summary>
        /// The result lands in the camera's picture in three steps: everything is drawn into the
        /// first target, copied to the second, and copied from there over the camera's colour.
        /// </summary>
        public override void Execute(IRenderContext context, in RenderingData data)
        {
            // The command list is borrowed from a pool and must go back only after it has been
            // executed. Making a new one here would show up in the allocation test.
            var commands = CommandListPool.Get("chain");
            using (new ProfilingScope(commands, "chain"))
            {
                commands.SetGlobalFloat(_offset, 1.5f);
                commands.SetRenderTarget(RenderTargetIdentifier.Temporary(_a));
                commands.ClearRenderTarget(true, true, EngineColor.Clear);
                // A mask of −1 has all bits set, so no layer is left out.
                commands.DrawRenderers(new DrawRenderersSettings(-1));
                commands.Blit(RenderTargetIdentifier.Temporary(_a), RenderTargetIdentifier.Temporary(_b));
                commands.Blit(RenderTargetIdentifier.Temporary(_b), data.CameraColorTarget);
            }

            context.ExecuteCommandList(commands);
            CommandListPool.Release(commands);
        }

        /// <summary>
        /// Gives back the two targets taken in Configure; the names must be the same ids in both
        /// places.
        /// </summary>
        public override void OnCameraCleanup(CommandList commands)
        {
            commands.ReleaseTemporaryRT(_a);
            commands.ReleaseTemporaryRT(_b);
        }
    }

    private sealed class CopyChainFeature : RendererFeature
    {
        private CopyChainPass _pass = null!;

        public CopyChainFeature() : base("CopyChain") { }

        /// <summary>
        /// The pass is made once here and handed over again by AddRenderPasses, so adding it to a
        /// frame creates nothing. Create has to run first, since the field is null until then.
        /// </summary>
        public override void Create() => _pass = new CopyChainPass();

        public override void AddRenderPasses(RenderPipeline pipeline, in RenderingData data) => pipeline.EnqueuePass(_pass);
    }

    [WindowFact]
    public void Steady_frames_of_the_renderer_allocate_nothing()
    {
        // Sets up its own host instead of calling Render, which makes a new host and renderer each
        // time and would never reach a steady state.
        var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
        host.Input.ScreenSize = new Vector2(Width, Height);
        host.Scenes.Register(0, scene =>
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            cameraObject.AddComponent<Camera>();
            Mesh(scene, PrimitiveMesh.Capsule, new Vector3(1, 1, 0), EngineColor.Red);
            Mesh(scene, PrimitiveMesh.Quad, new Vector3(-1, 1, 0), new EngineColor(0, 0, 1, 0.5f));
            // Moves the half-transparent quad to the transparent queue, so the measured frames
            // cover that path as well as the solid capsule, the line and the particles.
            scene.Find(PrimitiveMesh.Quad.ToString())!.GetComponent<MeshRenderer>()!.Material!.RenderQueue = RenderQueue.Transparent;
            var line = scene.CreateObject("Line").AddComponent<LineRenderer>();
            line.SetPositions([new Vector3(-3, -3, 0), new Vector3(3, -3, 0), new Vector3(3, 3, 0)]);
            var effect = scene.CreateObject("Sparks").AddComponent<ParticleEffect>();
            // Looping keeps the effect running through the warm-up and the measured frames, so
            // particle work stays part of what is measured.
            effect.Loop = true;
            effect.Play();
        });
        host.Scenes.LoadScene(0);
        RenderWorld.Of(host).Pipeline.AddFeature(new CopyChainFeature());

        TestWindow.Ensure();
        var target = Raylib.LoadRenderTexture(Width, Height);
        using var renderer = new SceneRenderer(host.Content, host.Log);
        var overlays = Array.Empty<IOverlayRenderer>();
        // Warm-up: 30 frames give pools, caches and buffers time to fill, so their first-time
        // allocations fall outside the measurement.
        for (var i = 0; i < 30; i++)
        {
            host.Tick(1 / 60f);
            renderer.Render(host, target, overlays);
        }

        // The measured body is 40 ticks and renders with the same host, renderer, target and
        // overlay array as in the warm-up. Anything created inside it would count against the
        // expected zero.
        var allocated = Allocations.QuietestOf(3, () =>
        {
            for (var i = 0; i < 40; i++)
            {
                host.Tick(1 / 60f);
                renderer.Render(host, target, overlays);
            }
        });

        Assert.Equal(0, allocated);
        Raylib.UnloadRenderTexture(target);
    }

    [WindowFact]
    public void Temporary_targets_of_an_old_screen_size_are_let_go_after_a_resize()
    {
        var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(AppContext.BaseDirectory));
        host.Scenes.Register(0, scene =>
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            cameraObject.AddComponent<Camera>();
            Mesh(scene, PrimitiveMesh.Sphere, Vector3.Zero, EngineColor.Red);
        });
        host.Scenes.LoadScene(0);
        RenderWorld.Of(host).Pipeline.AddFeature(new CopyChainFeature());
        RenderWorld.Of(host).Pipeline.AddFeature(new LayerOverlayFeature(0));

        TestWindow.Ensure();
        using var renderer = new SceneRenderer(host.Content, host.Log);
        var overlays = Array.Empty<IOverlayRenderer>();
        // A window dragged larger pixel by pixel: every frame a new screen size.
        for (var step = 0; step < 6; step++)
        {
            // Growing by 2 pixels a step changes the halved size as well: widths 270, 272 and 274
            // give half-size targets of 135, 136 and 137, so no target from the step before fits.
            var target = Raylib.LoadRenderTexture(Width + 2 * step, Height + 2 * step);
            host.Input.ScreenSize = new Vector2(target.Texture.Width, target.Texture.Height);
            host.Tick(1 / 60f);
            renderer.Render(host, target, overlays);
            // A second frame at an unchanged size must get by with the targets of the first.
            // Unreleased old sizes, or new targets for this frame, would push the pool above
            // three.
            renderer.Render(host, target, overlays);
            // The chain's two half-size targets and the layer's full-size one, no more.
            Assert.Equal(3, renderer.PooledTargetCount);
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Draws one layer into its own target, depth-tested against the scene, and lays it over the camera's picture.</summary>
    private sealed class LayerOverlayFeature(int layer) : RendererFeature("LayerOverlay")
    {
        private LayerPass _pass = null!;

        public override void Create() => _pass = new LayerPass(layer);

        public override void AddRenderPasses(RenderPipeline pipeline, in RenderingData data) => pipeline.EnqueuePass(_pass);

        private sealed class LayerPass(int layer) : RenderPass
        {
            private readonly int _target = ShaderProperties.ToId("_TestLayerRT");

            public override void OnCameraSetup(CommandList commands, in RenderingData data)
            {
                // Uses the camera's own descriptor because this colour target is paired with the
                // camera's depth buffer below, and attachments drawn together have to match in
                // size and samples.
                commands.GetTemporaryRT(_target, data.CameraTargetDescriptor);
                ConfigureTarget(RenderTargetIdentifier.Temporary(_target), data.CameraDepthTarget);
                // Only colour is cleared. The depth belongs to the scene already drawn and has to
                // survive, since it is what hides the layer behind nearer objects. Clear colour
                // leaves the rest transparent for the blit.
                ConfigureClear(ClearFlags.Color, EngineColor.Clear);
            }

            public override void Execute(IRenderContext context, in RenderingData data)
            {
                var commands = CommandListPool.Get("layer");
                // Turns the layer number into a one-bit mask: layer 8 becomes 256, and layer 0
                // becomes 1.
                commands.DrawRenderers(new DrawRenderersSettings(1 << layer));
                commands.Blit(RenderTargetIdentifier.Temporary(_target), data.CameraColorTarget);
                context.ExecuteCommandList(commands);
                CommandListPool.Release(commands);
            }
        }
    }

    /// <summary>Draws everything into a temporary target of its own, with or without a depth buffer, and lays it over the camera's picture.</summary>
    private sealed class OwnTargetFeature(int depthBits) : RendererFeature("OwnTarget")
    {
        private OwnTargetPass _pass = null!;

        public override void Create() => _pass = new OwnTargetPass(depthBits);

        public override void AddRenderPasses(RenderPipeline pipeline, in RenderingData data) => pipeline.EnqueuePass(_pass);

        private sealed class OwnTargetPass(int depthBits) : RenderPass
        {
            private readonly int _target = ShaderProperties.ToId("_TestOwnRT");

            /// <summary>
            /// depthBits decides whether the target has a depth buffer of its own. The camera's
            /// depth is not attached here, so with 0 bits there is nothing to test against and draw
            /// order alone decides.
            /// </summary>
            public override void Configure(CommandList commands, RenderTargetDescriptor camera)
            {
                commands.GetTemporaryRT(_target, camera.Width, camera.Height, depthBits, FilterMode.Point, RenderTextureFormat.ARGB32);
                ConfigureTarget(RenderTargetIdentifier.Temporary(_target));
                // Colour and depth are both cleared, so the pass starts from an empty target and
                // leaves transparent pixels where nothing is drawn.
                ConfigureClear(ClearFlags.All, EngineColor.Clear);
            }

            public override void Execute(IRenderContext context, in RenderingData data)
            {
                var commands = CommandListPool.Get("own target");
                commands.DrawRenderers(new DrawRenderersSettings(-1));
                commands.Blit(RenderTargetIdentifier.Temporary(_target), data.CameraColorTarget);
                context.ExecuteCommandList(commands);
                CommandListPool.Release(commands);
            }

            public override void OnCameraCleanup(CommandList commands) => commands.ReleaseTemporaryRT(_target);
        }
    }

    [WindowTheory]
    [InlineData(24, true)]
    [InlineData(0, false)]
    public void A_temporary_target_depth_tests_only_when_got_with_a_depth_buffer(int depthBits, bool nearWins)
    {
        var frame = Render(scene =>
        {
            // An empty mask keeps the camera's own opaque drawing out of the picture, so the
            // probed pixel can only come from the pass under test.
            RenderWorld.Of(scene.Host).Pipeline.OpaqueLayerMask = 0;
            // The near ball is drawn first, the far one after it.
            Mesh(scene, PrimitiveMesh.Sphere, new Vector3(0, 0, -2), EngineColor.Blue);
            Mesh(scene, PrimitiveMesh.Cube, new Vector3(0, 0, 2), EngineColor.Red, new Vector3(3f));
            // The higher sorting order makes the far cube draw after the near ball. With 24 depth
            // bits the ball still wins, and with 0 the cube paints over it.
            scene.Find(PrimitiveMesh.Cube.ToString())!.GetComponent<MeshRenderer>()!.SortingOrder = 1;
        }, new OwnTargetFeature(depthBits));

        var middle = frame.At(new Vector3(0, 0, -2.5f));
        Assert.True(nearWins ? Bluish(middle) : Reddish(middle), $"{middle}");
    }

    /// <summary>Clears only the camera's depth before drawing one layer, so that layer shows in front of everything.</summary>
    private sealed class DepthClearedLayerFeature(int layer) : RendererFeature("DepthClearedLayer")
    {
        private LayerPass _pass = null!;

        public override void Create() => _pass = new LayerPass(layer);

        public override void AddRenderPasses(RenderPipeline pipeline, in RenderingData data) => pipeline.EnqueuePass(_pass);

        private sealed class LayerPass(int layer) : RenderPass
        {
            /// <summary>
            /// No target is configured, so the pass draws into the camera's own. Clearing its depth
            /// alone keeps the colours but forgets how near they were, and whatever is drawn next
            /// passes the depth test.
            /// </summary>
            public override void OnCameraSetup(CommandList commands, in RenderingData data) =>
                ConfigureClear(ClearFlags.Depth, EngineColor.Clear);

            public override void Execute(IRenderContext context, in RenderingData data)
            {
                var commands = CommandListPool.Get("depth-cleared layer");
                commands.DrawRenderers(new DrawRenderersSettings(1 << layer));
                context.ExecuteCommandList(commands);
                CommandListPool.Release(commands);
            }
        }
    }

    [WindowFact]
    public void Clearing_only_depth_keeps_the_picture_and_lets_what_follows_draw_over_it()
    {
        const int frontLayer = 8;
        var frame = Render(scene =>
        {
            // The inverted mask removes just layer 8 from the camera's opaque drawing, so the
            // sphere can reach the picture only through the feature's pass.
            RenderWorld.Of(scene.Host).Pipeline.OpaqueLayerMask = ~(1 << frontLayer);
            // The wall is 4 × 4 with its near face at z = −2.5 and stands wholly in front of the
            // ball of radius 1 at the origin. With the scene's depth kept, the ball could not be
            // seen.
            Mesh(scene, PrimitiveMesh.Cube, new Vector3(0, 0, -2), EngineColor.Blue, new Vector3(4f, 4f, 1f));
            Mesh(scene, PrimitiveMesh.Sphere, Vector3.Zero, EngineColor.Red, new Vector3(2f));
            scene.Find(PrimitiveMesh.Sphere.ToString())!.Layer = frontLayer;
        }, new DepthClearedLayerFeature(frontLayer));

        // This probe is on the wall but clear of the ball: seen from z = −10 it lies at 1.6 / 7.5
        // ≈ 0.21 to the side, while the ball reaches only about 0.1.
        Assert.True(Bluish(frame.At(new Vector3(1.6f, 1.6f, -2.5f))), $"the wall is still there: {frame.At(new Vector3(1.6f, 1.6f, -2.5f))}");
        Assert.True(Reddish(frame.At(Vector3.Zero)), $"the ball behind it is drawn over it: {frame.At(Vector3.Zero)}");
    }

    [WindowFact]
    public void A_pass_drawing_into_its_own_target_with_the_cameras_depth_is_hidden_behind_the_scene()
    {
        const int slimeLayer = 8;
        var frame = Render(scene =>
        {
            // Leaves the ball's layer to the pass, while the wall is drawn by the camera and puts
            // its depth into the buffer the pass tests against.
            RenderWorld.Of(scene.Host).Pipeline.OpaqueLayerMask = ~(1 << slimeLayer);
            // A small wall in front of a big red ball that only the pass draws.
            Mesh(scene, PrimitiveMesh.Cube, new Vector3(0, 0, -2), EngineColor.Blue);
            Mesh(scene, PrimitiveMesh.Sphere, Vector3.Zero, EngineColor.Red, new Vector3(3f));
            scene.Find(PrimitiveMesh.Sphere.ToString())!.Layer = slimeLayer;
        }, new LayerOverlayFeature(slimeLayer));

        // The wall hides the middle of the ball; around it the ball shows, and the rest of the
        // picture (cleared to transparent in the pass's target) is left as the camera drew it.
        Assert.True(Bluish(frame.At(new Vector3(0, 0, -2.5f))), $"{frame.At(new Vector3(0, 0, -2.5f))}");
        // Seen from the camera this point lies at 1.2 / 9.5 ≈ 0.13 to the side, between the wall's
        // edge at 0.5 / 7.5 ≈ 0.07 and the rim of the ball of radius 1.5 at about 0.15.
        Assert.True(Reddish(frame.At(new Vector3(1.2f, 0, -0.5f))), $"{frame.At(new Vector3(1.2f, 0, -0.5f))}");
        Assert.True(Dark(frame.At(new Vector3(3f, 3f, 0))));
    }
}
