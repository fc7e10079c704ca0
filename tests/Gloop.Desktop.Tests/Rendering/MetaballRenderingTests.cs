using System.Numerics;
using Gloop.Desktop.Rendering;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Rendering;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game.SoftBody.Rendering;
using Raylib_cs;
using EngineColor = Gloop.Engine.Rendering.Color;
using EngineMaterial = Gloop.Engine.Rendering.Material;

namespace Gloop.Desktop.Tests.Rendering;

/// <summary>
/// The metaball feature drawn for real: spheres on the slime's layer, installed with the shipped
/// settings and shaders, rendered in a hidden window and read back pixel by pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MetaballRenderingTests
{
    private const int Width = 270;
    private const int Height = 480;
    private const int SlimeLayer = 8;

    // The blur's reach scales with the picture from the height it is tuned at; these pictures are
    // drawn at that reach, so that the bones' sizes and gaps below are measured against it.
    private static readonly MetaballsConfig Shipped =
        MetaballsConfigLoader.Load(new ContentLibrary(ContentLibrary.DefaultRoot)) with { BlurReferenceHeight = Height };

    /// <summary>The pixels of one frame, from the top-left corner, with the camera that drew it.</summary>
    private sealed class Frame(Screenshot pixels, Camera camera)
    {
        public Rgba this[int x, int y] => pixels[x, y];

        public (int X, int Y) PixelOf(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return ((int)s.X, Height - 1 - (int)s.Y);
        }

        public Rgba At(Vector3 world)
        {
            var (x, y) = PixelOf(world);
            return this[x, y];
        }

        /// <summary>The pixels reachable from <paramref name="start"/> through pixels that pass <paramref name="keep"/>.</summary>
        public HashSet<(int, int)> Region((int X, int Y) start, Func<Rgba, bool> keep)
        {
            var seen = new HashSet<(int, int)>();
            var open = new Stack<(int X, int Y)>();
            if (keep(this[start.X, start.Y])) open.Push(start);
            while (open.Count > 0)
            {
                var (x, y) = open.Pop();
                if (x < 0 || y < 0 || x >= Width || y >= Height || !keep(this[x, y]) || !seen.Add((x, y))) continue;
                open.Push((x + 1, y));
                open.Push((x - 1, y));
                open.Push((x, y + 1));
                open.Push((x, y - 1));
            }

            return seen;
        }
    }

    /// <param name="betweenFrames">Changes the scene between the two frames drawn (the second is the one read back).</param>
    private static unsafe Frame Render(Action<Scene> build, MetaballsConfig? config = null, Action? betweenFrames = null, Action<SceneRenderer>? after = null)
    {
        var host = new GameHost(new MemoryKeyValueStore(), new ContentLibrary(ContentLibrary.DefaultRoot));
        host.Input.ScreenSize = new Vector2(Width, Height);
        MetaballsInstaller.Install(host, config ?? Shipped);
        host.Scenes.Register(0, scene =>
        {
            var cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(0, 0, -10);
            cameraObject.AddComponent<Camera>().BackgroundColor = EngineColor.Black;
            build(scene);
        });
        host.Scenes.LoadScene(0);
        host.Tick(1 / 60f);

        TestWindow.Ensure();
        var target = Raylib.LoadRenderTexture(Width, Height);
        using (var renderer = new SceneRenderer(host.Content, host.Log))
        {
            // Two frames: the second runs on reused targets.
            renderer.Render(host, target, Array.Empty<IOverlayRenderer>());
            betweenFrames?.Invoke();
            renderer.Render(host, target, Array.Empty<IOverlayRenderer>());
            after?.Invoke(renderer);
        }

        var pixels = TexturePixels.Read(target.Texture);
        Raylib.UnloadRenderTexture(target);
        return new Frame(pixels, Camera.FindMain(host)!);
    }

    private static void Sphere(Scene scene, Vector3 position, float diameter, EngineColor color, int layer = SlimeLayer, int queue = RenderQueue.Geometry, PrimitiveMesh mesh = PrimitiveMesh.Sphere)
    {
        var obj = scene.CreateObject("Ball");
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(diameter);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new EngineMaterial("ball", color) { RenderQueue = queue };
    }

    /// <summary>Close to the blob's colour: the fill as the composite shades it, lit from the front.</summary>
    private static bool IsBlobFill(Rgba c)
    {
        var (r, g, b, _) = Shipped.Color.ToBytes();
        return Math.Abs(c.R - r) < 30 && Math.Abs(c.G - g) < 30 && Math.Abs(c.B - b) < 30;
    }

    /// <summary>Fill or rim: green well above red and blue.</summary>
    private static bool IsBlob(Rgba c) => c.G > c.R + 40 && c.G > c.B + 40;

    private static bool IsBackground(Rgba c) => c.R < 8 && c.G < 8 && c.B < 8;

    /// <summary>A slime-like cluster of bones around (-1.5, 0), and a pair a hair apart to its right.</summary>
    private static readonly Vector3[] Bones =
    {
        new(-1.5f, 0, 0), new(-1.1f, 0, 0), new(-1.9f, 0, 0), new(-1.5f, 0.4f, 0), new(-1.5f, -0.4f, 0),
        new(1.2f, -0.2f, 0), new(1.95f, -0.2f, 0),
    };

    private static readonly Vector3 Gap = new(1.575f, -0.2f, 0);
    private static readonly Vector3 Eye = new(-1.5f, 0.1f, -0.8f);

    private static void Slime(Scene scene)
    {
        foreach (var bone in Bones) Sphere(scene, bone, 0.6f, EngineColor.Red);
        // Drawn after the blob (a transparent-queue material), so it sits on top of it.
        Sphere(scene, Eye, 0.25f, EngineColor.White, layer: 0, queue: RenderQueue.Transparent);
    }

    [WindowFact]
    public void Bones_on_the_slime_layer_merge_into_one_blob_of_the_slime_colour_with_the_eyes_on_top()
    {
        var frame = Render(Slime);

        // The pair a hair apart is bridged: one blob, not two balls.
        Assert.True(IsBlob(frame.At(Gap)), $"gap {frame.At(Gap)}");
        var pair = frame.Region(frame.PixelOf(Bones[5]), IsBlob);
        Assert.Contains(frame.PixelOf(Bones[6]), pair);

        // The cluster is one region of the slime's colour, in its fill colour where it is flat,
        // bounded by background (the blob does not spread over the screen).
        var cluster = frame.Region(frame.PixelOf(Bones[1]), IsBlob);
        for (var i = 0; i < 5; i++) Assert.Contains(frame.PixelOf(Bones[i]), cluster);
        Assert.DoesNotContain(frame.PixelOf(Bones[5]), cluster);
        Assert.True(IsBlobFill(frame.At(new Vector3(-1.2f, -0.1f, 0))), $"fill {frame.At(new Vector3(-1.2f, -0.1f, 0))}");
        Assert.True(IsBackground(frame.At(new Vector3(-1.5f, 1.2f, 0))));
        Assert.True(IsBackground(frame.At(new Vector3(-0.2f, 0f, 0))));
        Assert.InRange(cluster.Count, 1500, 6000);

        // None of the bones' own red shows: they are drawn only as the blob.
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++) Assert.False(frame[x, y].R > 150 && frame[x, y].G < 80, $"red at ({x}, {y})");
        }

        var eye = frame.At(Eye);
        Assert.True(eye.R > 150 && eye.G > 150 && eye.B > 150, $"eye {eye}");
    }

    [WindowFact]
    public void A_blob_that_moves_leaves_nothing_where_it_was_and_what_is_off_screen_or_shrunk_to_nothing_is_not_drawn()
    {
        var bones = new List<Gloop.Engine.Scene.Transform>();
        long culled = 0;
        var frame = Render(scene =>
        {
            Slime(scene);
            // The cluster on the left moves; the pair on the right stays, so the slime's rectangle
            // in the second frame still takes in where the cluster was.
            foreach (var obj in scene.RootObjects.Where(o => o.Layer == SlimeLayer && o.Transform.Position.X < 0f)) bones.Add(obj.Transform);
            // A row of walls far off to the side: never in view.
            for (var i = 0; i < 50; i++) Sphere(scene, new Vector3(40f + i, 0f, 0f), 1f, EngineColor.Blue, layer: 0);
            // And a part in the middle of the view scaled to nothing (as the slime's carried looks are when not shown).
            Sphere(scene, new Vector3(0f, 2f, 0f), 0f, EngineColor.Blue, layer: 0, mesh: PrimitiveMesh.Cube);
        }, betweenFrames: () =>
        {
            // The slime's work is limited to its rectangle, so the second frame must clear the first's.
            foreach (var bone in bones) bone.Position += new Vector3(0f, 3.5f, 0f);
        }, after: renderer => culled = renderer.CulledCount);

        Assert.True(IsBackground(frame.At(new Vector3(-1.5f, 0f, 0f))), $"left behind at the old place: {frame.At(new Vector3(-1.5f, 0f, 0f))}");
        Assert.True(IsBlobFill(frame.At(new Vector3(-1.5f, 3.5f, 0f))), $"{frame.At(new Vector3(-1.5f, 3.5f, 0f))}");
        Assert.True(IsBlob(frame.At(new Vector3(1.95f, -0.2f, 0f))));
        // Both frames passed over the 50 walls out of view and the part shrunk to nothing.
        Assert.Equal(102, culled);
    }

    [WindowFact]
    public void Bones_hidden_behind_the_scene_leave_no_blob_there()
    {
        var hidden = new Vector3(1.5f, 1.5f, 0);
        var seen = new Vector3(-1.5f, -1.5f, 0);
        var frame = Render(scene =>
        {
            Sphere(scene, hidden, 0.6f, EngineColor.Red);
            Sphere(scene, seen, 0.6f, EngineColor.Red);
            // An opaque wall between the camera and the first bone, wide enough to hide its blur too.
            Sphere(scene, hidden with { Z = -1f }, 1.6f, EngineColor.Blue, layer: 0, mesh: PrimitiveMesh.Cube);
        });

        Assert.True(IsBlob(frame.At(seen)), $"seen {frame.At(seen)}");
        var wall = frame.At(hidden with { Z = -1.1f });
        Assert.True(wall.B > 60 && wall.G < 30 && wall.R < 30, $"wall {wall}");
        var (x, y) = frame.PixelOf(hidden);
        for (var dy = -40; dy <= 40; dy++)
        {
            for (var dx = -40; dx <= 40; dx++) Assert.False(IsBlob(frame[x + dx, y + dy]), $"blob over the wall at ({x + dx}, {y + dy})");
        }
    }

    [WindowFact]
    public void Switched_off_the_same_bones_are_drawn_plainly_and_apart()
    {
        var frame = Render(Slime, Shipped with { Enabled = false });

        Assert.True(IsBackground(frame.At(Gap)), $"gap {frame.At(Gap)}");
        var bone = frame.At(Bones[5]);
        Assert.True(bone.R > 60 && bone.G < 30, $"bone {bone}");
        Assert.DoesNotContain(Enumerable.Range(0, Width * Height), i => IsBlob(frame[i % Width, i / Width]));
    }

    [WindowFact]
    public void With_nothing_on_the_slime_layer_the_frame_is_what_the_scene_alone_draws()
    {
        void Scene(Scene scene)
        {
            Sphere(scene, new Vector3(0, 1, 0), 1f, EngineColor.Blue, layer: 0);
            Sphere(scene, new Vector3(0, -1, 0), 1f, EngineColor.Red, layer: 0, mesh: PrimitiveMesh.Cube);
        }

        var with = Render(Scene);
        var without = Render(Scene, Shipped with { Enabled = false });

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++) Assert.Equal(without[x, y], with[x, y]);
        }
    }
}
