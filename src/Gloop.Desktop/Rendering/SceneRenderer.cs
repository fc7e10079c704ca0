using System.Numerics;
using System.Reflection;
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Rendering;
using Gloop.Engine.Rendering.Pipeline;
using Raylib_cs;
using EngineColor = Gloop.Engine.Rendering.Color;
using EngineMaterial = Gloop.Engine.Rendering.Material;
using RaylibColor = Raylib_cs.Color;
using RaylibMaterial = Raylib_cs.Material;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Draws what an engine's render world holds, through its main camera, into the game screen's
/// render texture (within the camera's pixel rectangle, which leaves out a banner's strip): meshes
/// as their primitive in their material's colour with one directional light, or through the
/// content shader their material names; lines as thin cylinders, particles as small spheres.
/// What the camera cannot see is not drawn, the rest is grouped by material, and the solid
/// geometry's edges are multisampled where the driver draws in hardware. It also carries out the
/// render pipeline's command lists (temporary targets, draw by layer, copies through a content
/// shader, global floats); a copy out of a temporary target covers only where it was drawn into.
/// <para>
/// The engine's world is left-handed (x right, y up, the camera looking along +z); OpenGL's is
/// right-handed. Every world position goes to OpenGL with its z negated, which keeps +x on the
/// right of the screen; model matrices are conjugated by the same mirror, so their determinant,
/// and so the meshes' front faces, stay as they were.
/// </para>
/// <para>
/// Content shaders for full-screen copies live in <c>content/shaders/NAME.fs.glsl</c> (and
/// optionally <c>NAME.vs.glsl</c>). They sample the source as <c>texture0</c> at
/// <c>fragTexCoord</c> and may declare float uniforms named like the global and material floats
/// ("_offset"), vec4 uniforms named like the material's colours ("_Color"), and a
/// <c>vec4 _MainTex_TexelSize</c> (1/width, 1/height, width, height of the source). A copy
/// reaches at most "_offset" + 1.5 source texels around each pixel.
/// </para>
/// <para>
/// Content shaders for meshes (<c>NAME.vs.glsl</c> and <c>NAME.fs.glsl</c>, or a fragment shader
/// naming a shared vertex shader with a line <c>// vertex: NAME</c>) get raylib's <c>mvp</c>,
/// <c>matModel</c>, <c>matNormal</c> and <c>colDiffuse</c>, the material's floats and colours,
/// and <c>_Time</c>, <c>_ScreenParams</c> and <c>_LightDirection</c>. A float that picks one of
/// several looks may be named in a line <c>// fixed per material: NAME</c>: the shader is then built
/// once per value the materials give it, with the value as a constant.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IRenderBackend, IDisposable
{
    /// <summary>What the game screen shows when the scene has no camera.</summary>
    public static readonly EngineColor NoCameraBackground = new(0.08f, 0.08f, 0.1f);

    private const int RlCullFront = 0;
    private const int RlCullBack = 1;
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.75f, 0.55f));
    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> TransparentOrder = CompareTransparent;

    private readonly ContentLibrary _content;
    private Multisampling? _msaa;
    private readonly Log _log;
    private readonly Shader _lit;
    private RaylibMaterial _material;
    private readonly Mesh _sphere;
    private readonly Mesh _cube;
    private readonly Mesh _quad;
    private readonly Mesh _cylinder;
    private readonly Mesh _capsuleBody;
    private readonly Mesh _star;
    private readonly Mesh _cone;
    private readonly Matrix4x4 _quadCorrection = Matrix4x4.CreateRotationX(MathF.PI / 2f);
    private readonly Matrix4x4 _cylinderCorrection = Matrix4x4.CreateTranslation(0f, -1f, 0f);
    private readonly Matrix4x4 _capsuleBodyCorrection = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private readonly Matrix4x4 _capsuleTopCorrection = Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
    private readonly Matrix4x4 _capsuleBottomCorrection = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    // Raylib's cone stands on its base with the tip at height 1; turned over and lifted, the tip is at the origin.
    private readonly Matrix4x4 _coneCorrection = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, 1f, 0f);

    private readonly List<DrawItem> _items = new();
    private readonly Dictionary<int, float> _globals = new();
    private readonly Dictionary<int, TemporaryTarget> _held = new();
    private readonly List<TemporaryTarget> _pool = new();
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint Shader, int Property), int> _locations = new();
    private readonly Dictionary<uint, uint> _attachedDepth = new();
    private readonly int _texelSizeId = ShaderProperties.ToId("_MainTex_TexelSize");
    private readonly int _timeId = ShaderProperties.ToId("_Time");
    private readonly int _offsetId = ShaderProperties.ToId("_offset");
    private readonly int _screenParamsId = ShaderProperties.ToId("_ScreenParams");
    private readonly int _lightDirectionId = ShaderProperties.ToId("_LightDirection");
    private readonly Dictionary<string, RaylibMaterial?> _meshMaterials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FixedFloat?> _fixedFloats = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Shader, float Value), RaylibMaterial?> _variants = new();
    private readonly List<RaylibMaterial> _ownVariants = new();
    private readonly Dictionary<uint, long> _frameValuesSet = new();
    private EngineMaterial? _valuesFor;
    private uint _valuesShader;
    private ViewVolume _view;
    private Vector2 _screenSize;
    private float _time;
    private ScreenRect _drawnRect;
    private bool _cullingFront;

    private RenderTexture2D _cameraTarget;
    private uint _boundFramebuffer;
    private Camera3D _camera3D;
    private Camera? _camera;
    private long _frame;
    private bool _disposed;

    /// <summary>Samples per pixel of the scene's solid geometry where the driver draws in hardware.</summary>
    public const int DefaultMultisamples = 4;

    /// <param name="multisamples">
    /// Samples per pixel for the solid geometry's edges (below 2: none); by default
    /// <see cref="DefaultMultisamples"/>, or none under a software renderer.
    /// </param>
    public SceneRenderer(ContentLibrary content, Log log, int? multisamples = null)
    {
        _content = content;
        _log = log;
        var renderer = Multisampling.RendererName();
        var samples = multisamples ?? (Multisampling.IsSoftwareRenderer(renderer) ? 0 : DefaultMultisamples);
        _msaa = Multisampling.TryCreate(samples);
        _log.System(LogLevel.Info, _msaa is null
            ? $"Edges drawn without multisampling ({(samples < 2 ? "not asked for" : "not offered")} on '{renderer}')."
            : $"Edges drawn with {_msaa.Samples}x multisampling on '{renderer}'.");
        _lit = Raylib.LoadShaderFromMemory(ReadShaderSource("lit.vs.glsl"), ReadShaderSource("lit.fs.glsl"));
        var glLight = ToGl(LightDirection);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "lightDirection"), glLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "ambient"), 0.35f, ShaderUniformDataType.Float);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;

        _sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 2f, 24);
        _capsuleBody = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _star = StarMesh.Generate();
        _cone = Raylib.GenMeshCone(0.5f, 1f, 24);
    }

    /// <summary>Draws one frame of <paramref name="host"/> into <paramref name="target"/>, then the overlays.</summary>
    public void Render(GameHost host, RenderTexture2D target, IReadOnlyList<IOverlayRenderer> overlays)
    {
        _frame++;
        _cameraTarget = target;
        Raylib.BeginTextureMode(target);
        _boundFramebuffer = target.Id;
        var size = new Vector2(target.Texture.Width, target.Texture.Height);

        var world = RenderWorld.Of(host);
        _camera = world.MainCamera;
        if (_camera is null)
        {
            Raylib.ClearBackground(ToRaylib(NoCameraBackground));
        }
        else
        {
            Raylib.ClearBackground(ToRaylib(_camera.BackgroundColor with { A = 1f }));
            var nudge = Haptics.CameraNudgeHaptics.OffsetOf(host, _camera);
            _camera3D = ToRaylib(_camera, nudge);
            _screenSize = size;
            _view = new ViewVolume(_camera, size, nudge);
            _time = (float)host.Clock.Time;
            var data = new RenderingData(_camera, new RenderTargetDescriptor(target.Texture.Width, target.Texture.Height));
            world.Pipeline.RenderCamera(this, data);
            Bind(RenderTargetIdentifier.CameraColor);
        }

        for (var i = 0; i < overlays.Count; i++) overlays[i].DrawOverlay(host, size);
        Raylib.EndTextureMode();
        _boundFramebuffer = 0;
        _camera = null;
        UnloadStaleTargets();
    }

    /// <summary>Temporary targets kept for reuse, held or not (their shapes are those passes asked for lately).</summary>
    internal int PooledTargetCount => _pool.Count;

    /// <summary>
    /// Unloads the pooled targets no pass used in this frame. Their sizes follow the game screen's,
    /// so after a resize (a window dragged wider pixel by pixel) the old sizes are never asked for
    /// again; keeping them would hold on to video memory for every size the window went through.
    /// </summary>
    private void UnloadStaleTargets()
    {
        for (var i = _pool.Count - 1; i >= 0; i--)
        {
            var t = _pool[i];
            if (t.InUse || t.LastUsedFrame == _frame) continue;
            _pool.RemoveAt(i);
            Unload(t);
        }
    }

    /// <summary>Unloads a pooled target with its own depth buffer, never the camera's.</summary>
    private void Unload(TemporaryTarget target)
    {
        var texture = target.Texture;
        if (_attachedDepth.Remove(texture.Id, out var attached) && attached != texture.Depth.Id)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.FramebufferAttach(texture.Id, texture.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            if (_boundFramebuffer != 0) Rlgl.EnableFramebuffer(_boundFramebuffer);
        }

        Raylib.UnloadRenderTexture(texture);
    }

    /// <summary>The pipeline's own drawing: the camera's layers less those the pipeline leaves to its features.</summary>
    /// <remarks>
    /// The opaque step is drawn multisampled when that is on, and resolved into the camera's colour
    /// and depth at once, so the passes after it (the slime) see the scene as if drawn plainly.
    /// </remarks>
    public void DrawQueues(in RenderingData data, int minQueue, int maxQueue)
    {
        Bind(RenderTargetIdentifier.CameraColor);
        var pipeline = RenderWorld.Of(data.Camera.Scene.Host).Pipeline;
        var opaque = data.Camera.CullingMask & pipeline.OpaqueLayerMask;
        var transparent = data.Camera.CullingMask & pipeline.TransparentLayerMask;
        var multisampled = minQueue < RenderQueue.Transparent && BeginMultisampled(data.Camera);
        DrawRenderers(data.Camera, opaque, transparent, minQueue, maxQueue);
        if (!multisampled) return;
        Rlgl.DrawRenderBatchActive();
        _msaa!.ResolveInto(_cameraTarget.Id);
    }

    /// <summary>Whether multisampling is in use for what is drawn into the camera's target now.</summary>
    internal int Multisamples => _msaa?.Samples ?? 0;

    private bool BeginMultisampled(Camera camera)
    {
        if (_msaa is null) return false;
        Rlgl.DrawRenderBatchActive();
        if (!_msaa.Begin(_cameraTarget.Texture.Width, _cameraTarget.Texture.Height))
        {
            _log.System(LogLevel.Warning, "The driver refused a multisampled target; edges are drawn without multisampling.");
            _msaa.Dispose();
            _msaa = null;
            Rlgl.EnableFramebuffer(_cameraTarget.Id);
            return false;
        }

        var (r, g, b, _) = (camera.BackgroundColor with { A = 1f }).ToBytes();
        Rlgl.ClearColor(r, g, b, 255);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    public void BindPassTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth, ClearFlags clear, EngineColor clearColor)
    {
        Bind(color, depth);
        Clear(clear, clearColor);
    }

    public void ExecuteCommandList(CommandList commands)
    {
        var list = commands.Commands;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.Kind)
            {
                case RenderCommandKind.GetTemporaryTarget:
                    Acquire(c.PropertyId, c.Descriptor, c.Filter);
                    break;
                case RenderCommandKind.ReleaseTemporaryTarget:
                    Release(c.PropertyId);
                    break;
                case RenderCommandKind.SetRenderTarget:
                    Bind(c.Destination, c.Depth);
                    break;
                case RenderCommandKind.ClearRenderTarget:
                    Clear(c.Clear, c.ClearColor);
                    break;
                case RenderCommandKind.DrawRenderers:
                    if (_camera is not null)
                    {
                        var mask = c.Draw.LayerMask & _camera.CullingMask;
                        _drawnRect = ScreenRect.Empty;
                        DrawRenderers(_camera, mask, mask, c.Draw.MinRenderQueue, c.Draw.MaxRenderQueue);
                        if (BoundTemporary() is { } drawnInto)
                        {
                            drawnInto.Content = drawnInto.Content.Union(_drawnRect.Scale(1f / _screenSize.X, 1f / _screenSize.Y).ClipTo(Vector2.One));
                        }
                    }

                    break;
                case RenderCommandKind.Blit:
                    Blit(c.Source, c.Destination, c.Material);
                    break;
                case RenderCommandKind.SetGlobalFloat:
                    _globals[c.PropertyId] = c.Value;
                    break;
            }
        }
    }

    public void ReleaseTemporaryTargets()
    {
        foreach (var target in _held.Values) target.InUse = false;
        _held.Clear();
        RestoreOwnDepthBuffers();
    }

    /// <summary>
    /// Gives every temporary target its own depth buffer back. A target must never keep the
    /// camera's depth buffer once the camera is drawn: unloading a framebuffer deletes the depth
    /// buffer attached to it, which would then be the camera's.
    /// </summary>
    private void RestoreOwnDepthBuffers()
    {
        var restored = false;
        for (var i = 0; i < _pool.Count; i++)
        {
            var texture = _pool[i].Texture;
            if (!_attachedDepth.TryGetValue(texture.Id, out var attached) || attached == texture.Depth.Id) continue;
            if (!restored) Rlgl.DrawRenderBatchActive();
            Rlgl.FramebufferAttach(texture.Id, texture.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            _attachedDepth[texture.Id] = texture.Depth.Id;
            restored = true;
        }

        // Attaching leaves no framebuffer bound; go back to the one being drawn into.
        if (restored && _boundFramebuffer != 0) Rlgl.EnableFramebuffer(_boundFramebuffer);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var t in _pool) Unload(t);
        _pool.Clear();
        _held.Clear();
        foreach (var s in _shaders.Values)
        {
            if (s is { } shader) Raylib.UnloadShader(shader);
        }

        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_capsuleBody);
        Raylib.UnloadMesh(_cone);
        Raylib.UnloadMesh(_star);
        _msaa?.Dispose();
        // A variant's shader is its own: it goes with its material.
        foreach (var variant in _ownVariants) Raylib.UnloadMaterial(variant);

        foreach (var m in _meshMaterials.Values)
        {
            // The shader is unloaded with the other content shaders; only the map array is the material's own.
            if (m is { } material) Raylib.MemFree(material.Maps);
        }

        // Unloads the material's shader (ours) and its map array; its texture is the shared default one, which stays.
        Raylib.UnloadMaterial(_material);
    }

    internal static Vector3 ToGl(Vector3 p) => new(p.X, p.Y, -p.Z);

    internal static RaylibColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RaylibColor(r, g, b, a);
    }

    /// <param name="nudge">Moves the drawn view without moving the camera (the desktop's haptic feedback).</param>
    internal static Camera3D ToRaylib(Camera camera, Vector3 nudge = default)
    {
        var t = camera.Transform;
        var position = t.Position + nudge;
        return new Camera3D(ToGl(position), ToGl(position + t.Forward), ToGl(t.Up), camera.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>The raylib model matrix of an engine object matrix, with a mesh correction applied first.</summary>
    internal static Matrix4x4 ToGlModel(Matrix4x4 engineLocalToWorld, Matrix4x4 correction) =>
        Matrix4x4.Transpose(correction * Mirror * engineLocalToWorld * Mirror);

    /// <summary>
    /// Draws the renderers in a queue range whose layer is in the mask for their queue (opaque or
    /// transparent). What the camera cannot see is skipped; the rest is drawn grouped by material,
    /// so walls of one look share one shader set-up. Queues below <see cref="RenderQueue.Geometry"/>
    /// are the backdrop and what lies flat on it (shadows, tracks): they are drawn without depth,
    /// so everything after them is drawn over them (see <see cref="DrawState"/>).
    /// </summary>
    private void DrawRenderers(Camera camera, int opaqueMask, int transparentMask, int minQueue, int maxQueue)
    {
        var renderers = RenderWorld.Of(camera.Scene.Host).Renderers;
        var cameraPosition = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        _items.Clear();
        var anyTransparent = false;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var queue = r.RenderQueueValue;
            if (queue < minQueue || queue > maxQueue) continue;
            var layerMask = queue < RenderQueue.Transparent ? opaqueMask : transparentMask;
            if ((layerMask & (1 << r.Layer)) == 0) continue;
            if (!InView(r, out var rect))
            {
                CulledCount++;
                continue;
            }

            _drawnRect = _drawnRect.Union(rect);
            anyTransparent |= queue >= RenderQueue.Transparent;
            var depth = Vector3.Dot(r.Transform.Position - cameraPosition, forward);
            _items.Add(new DrawItem(r, queue, depth, BatchKey(r.Material), i));
        }

        if (_items.Count == 0) return;
        _items.Sort(anyTransparent ? TransparentOrder : OpaqueOrder);

        BeginCamera(camera);
        _valuesFor = null;
        var state = DrawState.Blended;
        for (var i = 0; i < _items.Count; i++)
        {
            var next = StateOf(_items[i]);
            if (next != state)
            {
                Apply(next);
                state = next;
            }

            Draw(_items[i].Renderer);
        }

        if (state != DrawState.Blended) Apply(DrawState.Blended);
        if (_cullingFront)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(RlCullBack);
            _cullingFront = false;
        }

        EndCamera();
        _items.Clear();
    }

    /// <summary>
    /// 3-D drawing through the camera into its pixel rectangle of the bound target (the screen less
    /// a banner's strip), with the rectangle's own aspect.
    /// </summary>
    private void BeginCamera(Camera camera)
    {
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(_camera3D);
        var target = CurrentTexture().Texture;
        var (x, y, width, height) = CameraRectIn(camera, target.Width, target.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var top = camera.NearClipPlane * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var right = top * (height > 0 ? (float)width / height : 1f);
        Rlgl.Frustum(-right, right, -top, top, camera.NearClipPlane, camera.FarClipPlane);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.Viewport(x, y, width, height);
    }

    private void EndCamera()
    {
        Raylib.EndMode3D();
        var target = CurrentTexture().Texture;
        Rlgl.Viewport(0, 0, target.Width, target.Height);
    }

    /// <summary>The camera's pixel rectangle scaled to a target of the given size (a downsampled one too), in whole pixels.</summary>
    private (int X, int Y, int Width, int Height) CameraRectIn(Camera camera, int width, int height)
    {
        var rect = camera.PixelRect;
        var sx = width / MathF.Max(_screenSize.X, 1f);
        var sy = height / MathF.Max(_screenSize.Y, 1f);
        var x = (int)MathF.Round(rect.X * sx);
        var y = (int)MathF.Round(rect.Y * sy);
        return (x, y, Math.Max(1, (int)MathF.Round(rect.Width * sx)), Math.Max(1, (int)MathF.Round(rect.Height * sy)));
    }

    /// <summary>
    /// How a draw meets what is drawn already. The backdrop (the background queue) covers what
    /// is behind it: no blending, no depth. What lies flat on it (the other queues below the
    /// geometry's) blends over it without depth, layered by queue. Solid meshes in the geometry
    /// queues write over it without blending (the software renderer then reads no colour back);
    /// lines, particles and see-through materials blend as usual.
    /// </summary>
    private enum DrawState
    {
        Blended,
        Backdrop,
        Flat,
        Solid,
    }

    private static DrawState StateOf(in DrawItem item)
    {
        if (item.Queue < RenderQueue.Geometry) return item.Queue <= RenderQueue.Background ? DrawState.Backdrop : DrawState.Flat;
        if (item.Queue >= RenderQueue.Transparent) return DrawState.Blended;
        var r = item.Renderer;
        return r is MeshRenderer or SkinnedMeshRenderer && (r.Material?.Color.A ?? 1f) >= 1f ? DrawState.Solid : DrawState.Blended;
    }

    private static void Apply(DrawState state)
    {
        Rlgl.DrawRenderBatchActive();
        if (state is DrawState.Backdrop or DrawState.Solid) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        if (state is DrawState.Backdrop or DrawState.Flat)
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Renderers the camera could not see, summed over the frames drawn (for tests and the frame tool).</summary>
    internal long CulledCount { get; private set; }

    /// <summary>
    /// Whether the camera can see <paramref name="renderer"/>, and the screen pixels it can cover. A
    /// mesh shrunk to a point or a line on the screen (a part scaled to nothing while it is not
    /// shown, like the slime's carried looks) covers no pixel: its triangles have no area.
    /// </summary>
    private bool InView(Renderer renderer, out ScreenRect rect)
    {
        switch (renderer)
        {
            case MeshRenderer mesh:
                return _view.Sees(mesh.Transform.LocalToWorldMatrix, CentreOf(mesh.Mesh), HalfExtentsOf(mesh.Mesh), out rect) && !rect.IsEmpty;
            case SkinnedMeshRenderer skin:
                var matrix = skin.TryGetSkinBounds(out var bounds)
                    ? Matrix4x4.CreateScale(bounds.Size) * Matrix4x4.CreateTranslation(bounds.Center)
                    : skin.Transform.LocalToWorldMatrix;
                return _view.Sees(matrix, Vector3.Zero, HalfExtentsOf(skin.Mesh), out rect) && !rect.IsEmpty;
            case LineRenderer line when line.PositionCount > 0:
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var i = 0; i < line.PositionCount; i++)
                {
                    var p = line.GetWorldPosition(i);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }

                var reach = new Vector3(line.Width * 0.5f);
                return _view.Sees(Matrix4x4.Identity, (min + max) * 0.5f, (max - min) * 0.5f + reach, out rect);
            default:
                rect = ScreenRect.Full(_screenSize);
                return true;
        }
    }

    /// <summary>The centre of a built-in mesh's box: the object's origin, but for the cone, whose tip is there and which opens along +y.</summary>
    private static Vector3 CentreOf(PrimitiveMesh mesh) => mesh == PrimitiveMesh.Cone ? new Vector3(0f, 0.5f, 0f) : Vector3.Zero;

    /// <summary>Half the size of a built-in mesh's box, about its centre (see <see cref="CentreOf"/> and <see cref="PrimitiveMesh"/>).</summary>
    private static Vector3 HalfExtentsOf(PrimitiveMesh mesh) =>
        mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);

    /// <summary>Groups draws of one shader, then of one material.</summary>
    private static long BatchKey(EngineMaterial? material)
    {
        if (material is null) return 0;
        long shader = material.Shader is { } name ? StringComparer.Ordinal.GetHashCode(name) & 0x7fffffff : 0;
        return (shader << 31) | (uint)(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(material) & 0x7fffffff);
    }

    private void Draw(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer mesh:
                DrawPrimitive(mesh.Mesh, mesh.Transform.LocalToWorldMatrix, mesh.Material);
                break;
            case SkinnedMeshRenderer skin:
                var matrix = skin.TryGetSkinBounds(out var bounds)
                    ? Matrix4x4.CreateScale(bounds.Size) * Matrix4x4.CreateTranslation(bounds.Center)
                    : skin.Transform.LocalToWorldMatrix;
                DrawPrimitive(skin.Mesh, matrix, skin.Material);
                break;
            case LineRenderer line:
                DrawLine(line);
                break;
            case ParticleEffect particles:
                DrawParticles(particles);
                break;
        }
    }

    private static EngineColor ColorOf(EngineMaterial? material) => material?.Color ?? new EngineColor(0.8f, 0.8f, 0.8f);

    /// <summary>
    /// Draws a built-in mesh with its material: the plain lit shader, or the content shader the
    /// material names, given the material's floats and colours (once per run of draws of the same
    /// material) and the frame's values (once per frame and shader).
    /// </summary>
    private void DrawPrimitive(PrimitiveMesh mesh, Matrix4x4 world, EngineMaterial? source)
    {
        var material = _material;
        if (source?.Shader is { } name && MeshMaterialFor(name, source) is { } custom)
        {
            material = custom;
            SetFrameValues(custom.Shader);
            if (!ReferenceEquals(_valuesFor, source) || _valuesShader != custom.Shader.Id)
            {
                SetMaterialValues(custom.Shader, source);
                _valuesFor = source;
                _valuesShader = custom.Shader.Id;
            }
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(ColorOf(source));
        // A mirrored object (a finish point turned to face left) has its triangles wound the
        // other way round: its back faces are the ones to leave out.
        var mirrored = world.GetDeterminant() < 0f;
        if (mirrored != _cullingFront)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(mirrored ? RlCullFront : RlCullBack);
            _cullingFront = mirrored;
        }

        switch (mesh)
        {
            case PrimitiveMesh.Sphere:
                Raylib.DrawMesh(_sphere, material, ToGlModel(world, Matrix4x4.Identity));
                break;
            case PrimitiveMesh.Cube:
                Raylib.DrawMesh(_cube, material, ToGlModel(world, Matrix4x4.Identity));
                break;
            case PrimitiveMesh.Quad:
                Raylib.DrawMesh(_quad, material, ToGlModel(world, _quadCorrection));
                break;
            case PrimitiveMesh.Cylinder:
                Raylib.DrawMesh(_cylinder, material, ToGlModel(world, _cylinderCorrection));
                break;
            case PrimitiveMesh.FivePoints:
                Raylib.DrawMesh(_star, material, ToGlModel(world, Matrix4x4.Identity));
                break;
            case PrimitiveMesh.Capsule:
                Raylib.DrawMesh(_capsuleBody, material, ToGlModel(world, _capsuleBodyCorrection));
                Raylib.DrawMesh(_sphere, material, ToGlModel(world, _capsuleTopCorrection));
                Raylib.DrawMesh(_sphere, material, ToGlModel(world, _capsuleBottomCorrection));
                break;
            case PrimitiveMesh.Cone:
                Raylib.DrawMesh(_cone, material, ToGlModel(world, _coneCorrection));
                break;
        }
    }

    /// <summary>
    /// The material drawing <paramref name="source"/> with the content shader <paramref name="name"/>:
    /// when the shader names a float fixed per material, the shader built with
    /// <paramref name="source"/>'s value of it as a constant (one per value, made once), else the
    /// shader as it is.
    /// </summary>
    private RaylibMaterial? MeshMaterialFor(string name, EngineMaterial source)
    {
        if (FixedFloatOf(name) is not { } fixedFloat) return MeshMaterialNamed(name);
        var value = source.GetFloat(fixedFloat.PropertyId);
        if (_variants.TryGetValue((name, value), out var known)) return known;
        RaylibMaterial? result = null;
        if (!float.IsFinite(value))
        {
            result = MeshMaterialNamed(name);
        }
        else
        {
            var constant = $"const float {fixedFloat.Name} = {value.ToString("0.0#######", System.Globalization.CultureInfo.InvariantCulture)};";
            var shader = LoadShader(fixedFloat.Vertex, fixedFloat.Fragment.Replace(fixedFloat.Declaration, constant, StringComparison.Ordinal));
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                _log.System(LogLevel.Warning, $"Shader '{name}' did not compile with {fixedFloat.Name} fixed at {value}; drawing with it as it is.");
                result = MeshMaterialNamed(name);
            }
            else
            {
                var material = Raylib.LoadMaterialDefault();
                material.Shader = shader;
                _ownVariants.Add(material);
                result = material;
            }
        }

        _variants[(name, value)] = result;
        return result;
    }

    /// <summary>
    /// A float uniform a mesh shader asks to have fixed per material: its fragment source holds a
    /// line <c>// fixed per material: NAME</c> and declares <c>uniform float NAME;</c>. Each value
    /// the materials give it builds the shader with the value as a constant, so the compiler drops
    /// the branches on it that the value rules out; a software renderer otherwise runs every
    /// branch for every pixel. The picture is the same.
    /// </summary>
    private sealed record FixedFloat(string Name, int PropertyId, string Declaration, string Fragment, string? Vertex);

    private FixedFloat? FixedFloatOf(string name)
    {
        if (_fixedFloats.TryGetValue(name, out var known)) return known;
        FixedFloat? result = null;
        var fragmentPath = _content.PathOf(Path.Combine("shaders", name + ".fs.glsl"));
        var vertexPath = _content.PathOf(Path.Combine("shaders", name + ".vs.glsl"));
        // A missing or broken shader is reported when it is loaded as it is.
        if (File.Exists(fragmentPath) && ReadShaderFiles(fragmentPath, vertexPath, out var fragment, out var vertex) is null
            && DirectiveValue(fragment!, FixedFloatLine) is { } fixedName)
        {
            var declaration = $"uniform float {fixedName};";
            if (fragment!.Contains(declaration, StringComparison.Ordinal))
            {
                result = new FixedFloat(fixedName, ShaderProperties.ToId(fixedName), declaration, fragment, vertex);
            }
            else
            {
                _log.System(LogLevel.Warning, $"Shader '{name}' fixes {fixedName} per material but has no line '{declaration}'; drawing with it as it is.");
            }
        }

        _fixedFloats[name] = result;
        return result;
    }

    /// <summary>A material drawing with the content shader <paramref name="name"/>, made once; null when the shader is missing or broken.</summary>
    private RaylibMaterial? MeshMaterialNamed(string name)
    {
        if (_meshMaterials.TryGetValue(name, out var known)) return known;
        RaylibMaterial? result = null;
        if (ShaderNamed(name) is { } shader)
        {
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            result = material;
        }

        _meshMaterials[name] = result;
        return result;
    }

    /// <summary>
    /// The values every content mesh shader may read: "_Time" (game seconds), "_ScreenParams"
    /// (width, height, 1/width, 1/height of the target in pixels) and "_LightDirection" (the way
    /// the light travels, in the shader's space).
    /// </summary>
    private void SetFrameValues(Shader shader)
    {
        if (_frameValuesSet.TryGetValue(shader.Id, out var frame) && frame == _frame) return;
        _frameValuesSet[shader.Id] = _frame;
        SetFloat(shader, _timeId, _time);
        var screen = Location(shader, _screenParamsId);
        if (screen >= 0) Raylib.SetShaderValue(shader, screen, new Vector4(_screenSize, 1f / _screenSize.X, 1f / _screenSize.Y), ShaderUniformDataType.Vec4);
        var light = Location(shader, _lightDirectionId);
        if (light >= 0) Raylib.SetShaderValue(shader, light, ToGl(LightDirection), ShaderUniformDataType.Vec3);
    }

    private void SetMaterialValues(Shader shader, EngineMaterial material)
    {
        var floats = material.GetFloats();
        while (floats.MoveNext()) SetFloat(shader, floats.Current.Key, floats.Current.Value);
        var colors = material.GetColors();
        while (colors.MoveNext()) SetColor(shader, colors.Current.Key, colors.Current.Value);
    }

    private static void DrawLine(LineRenderer line)
    {
        var count = line.PositionCount;
        if (count < 2) return;
        var color = ToRaylib(line.Color);
        var radius = line.Width * 0.5f;
        var segments = line.Loop ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = ToGl(line.GetWorldPosition(i));
            var b = ToGl(line.GetWorldPosition((i + 1) % count));
            if (radius > 0f) Raylib.DrawCylinderEx(a, b, radius, radius, 8, color);
            else Raylib.DrawLine3D(a, b, color);
        }
    }

    private static void DrawParticles(ParticleEffect effect) => ParticleDrawer.Draw(effect);

    private void Bind(RenderTargetIdentifier target) => Bind(target, RenderTargetIdentifier.None);

    /// <summary>
    /// Makes <paramref name="color"/> the target of the following drawing. A temporary target asked
    /// to use the camera's depth gets the camera's depth buffer attached (when it is the camera's
    /// size), so what is drawn into it is hidden behind the scene already drawn; otherwise it uses
    /// its own depth buffer.
    /// </summary>
    private void Bind(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        var texture = Resolve(color);
        var depthBuffer = texture.Depth.Id;
        if (color.Kind == RenderTargetKind.Temporary && depth.Kind == RenderTargetKind.CameraDepth
            && texture.Texture.Width == _cameraTarget.Texture.Width && texture.Texture.Height == _cameraTarget.Texture.Height)
        {
            depthBuffer = _cameraTarget.Depth.Id;
        }

        var attached = _attachedDepth.GetValueOrDefault(texture.Id, texture.Depth.Id);
        if (texture.Id == _boundFramebuffer && attached == depthBuffer) return;
        if (_boundFramebuffer != 0) Raylib.EndTextureMode();
        if (attached != depthBuffer)
        {
            Rlgl.FramebufferAttach(texture.Id, depthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            _attachedDepth[texture.Id] = depthBuffer;
        }

        Raylib.BeginTextureMode(texture);
        _boundFramebuffer = texture.Id;
    }

    /// <summary>
    /// Clears the bound target. Colour alone is cleared by a plain fill, which leaves a shared depth
    /// buffer intact; depth alone by a clear with colour writes masked off, which leaves the picture.
    /// </summary>
    private void Clear(ClearFlags flags, EngineColor color)
    {
        if (flags == ClearFlags.None) return;
        if (flags == ClearFlags.All)
        {
            Raylib.ClearBackground(ToRaylib(color));
            return;
        }

        if (flags == ClearFlags.Depth)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            return;
        }

        // A temporary target cleared to nothing needs clearing only where something was drawn into it.
        var held = BoundTemporary();
        var region = new ScreenRect(0f, 0f, 1f, 1f);
        if (held is not null)
        {
            if (color == EngineColor.Clear)
            {
                region = held.Content;
                held.Content = ScreenRect.Empty;
                if (region.IsEmpty) return;
            }
            else
            {
                held.Content = region;
            }
        }

        // Outside 3-D drawing the depth test is off (raylib's 2-D state), so the fill leaves depth alone;
        // it must stay off afterwards too, or 2-D drawing that follows would be depth-tested.
        var target = CurrentTexture();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        var (x0, y0, x1, y1) = PixelsOf(region, target.Texture.Width, target.Texture.Height);
        // 2-D drawing runs from the top-left corner down; the region is held from the bottom-left.
        Raylib.DrawRectangle(x0, target.Texture.Height - y1, x1 - x0, y1 - y0, ToRaylib(color));
        Raylib.EndBlendMode();
    }

    /// <summary>The temporary target being drawn into, if it is one.</summary>
    private TemporaryTarget? BoundTemporary()
    {
        foreach (var held in _held.Values)
        {
            if (held.Texture.Id == _boundFramebuffer) return held;
        }

        return null;
    }

    /// <summary>The whole pixels of a target that hold a region given in shares of the screen (from the bottom-left).</summary>
    private static (int X0, int Y0, int X1, int Y1) PixelsOf(ScreenRect region, int width, int height)
    {
        var r = region.Scale(width, height).Snapped().ClipTo(new Vector2(width, height));
        return ((int)r.MinX, (int)r.MinY, (int)r.MaxX, (int)r.MaxY);
    }

    private RenderTexture2D CurrentTexture()
    {
        foreach (var held in _held.Values)
        {
            if (held.Texture.Id == _boundFramebuffer) return held.Texture;
        }

        return _cameraTarget;
    }

    private RenderTexture2D Resolve(RenderTargetIdentifier target)
    {
        if (target.Kind == RenderTargetKind.Temporary && _held.TryGetValue(target.Id, out var held)) return held.Texture;
        return _cameraTarget;
    }

    private void Acquire(int propertyId, RenderTargetDescriptor descriptor, FilterMode filter)
    {
        var width = descriptor.Width > 0 ? descriptor.Width : _cameraTarget.Texture.Width;
        var height = descriptor.Height > 0 ? descriptor.Height : _cameraTarget.Texture.Height;
        var hasDepth = descriptor.DepthBufferBits > 0;
        if (_held.TryGetValue(propertyId, out var previous))
        {
            if (previous.Fits(width, height, hasDepth))
            {
                previous.LastUsedFrame = _frame;
                SetFilter(previous, filter);
                return;
            }

            previous.InUse = false;
            _held.Remove(propertyId);
        }

        TemporaryTarget? found = null;
        for (var i = 0; i < _pool.Count; i++)
        {
            var t = _pool[i];
            if (!t.InUse && t.Fits(width, height, hasDepth))
            {
                found = t;
                break;
            }
        }

        if (found is null)
        {
            found = new TemporaryTarget(LoadTarget(width, height, hasDepth), width, height, hasDepth);
            _attachedDepth.Remove(found.Texture.Id);
            _pool.Add(found);
            // Making a framebuffer leaves none bound; go back to the one being drawn into.
            if (_boundFramebuffer != 0) Rlgl.EnableFramebuffer(_boundFramebuffer);
        }

        found.InUse = true;
        found.LastUsedFrame = _frame;
        SetFilter(found, filter);
        _held[propertyId] = found;
    }

    /// <summary>
    /// A render texture of 8-bit RGBA colour, with a depth buffer of its own only when asked for:
    /// the blur's targets are only ever copied into, so they go without one.
    /// </summary>
    private static RenderTexture2D LoadTarget(int width, int height, bool withDepth)
    {
        if (withDepth) return Raylib.LoadRenderTexture(width, height);
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return target;
    }

    private static void SetFilter(TemporaryTarget target, FilterMode filter)
    {
        if (target.Filter == filter) return;
        Raylib.SetTextureFilter(target.Texture.Texture, filter == FilterMode.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        target.Filter = filter;
    }

    private void Release(int propertyId)
    {
        if (_held.Remove(propertyId, out var target)) target.InUse = false;
    }

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="destination"/> through a material. A
    /// temporary source is nothing but transparent outside what was drawn into it, so only that
    /// part, grown by the copy's reach ("_offset" + 1.5 source texels, as far as the blur and
    /// composite shaders sample), is copied: the slime's blur and composite work on the slime's
    /// rectangle, not the whole screen. A temporary destination is first cleared where its own
    /// drawing was, so it too holds nothing outside the copied part.
    /// </summary>
    private void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, EngineMaterial? material)
    {
        var src = Resolve(source);
        var srcHeld = source.Kind == RenderTargetKind.Temporary && _held.TryGetValue(source.Id, out var s1) ? s1 : null;
        var region = new ScreenRect(0f, 0f, 1f, 1f);
        if (srcHeld is not null)
        {
            var reach = _globals.GetValueOrDefault(_offsetId, 0f) + 1.5f;
            region = srcHeld.Content.IsEmpty
                ? srcHeld.Content
                : srcHeld.Content.Grow(reach / src.Texture.Width, reach / src.Texture.Height).ClipTo(Vector2.One);
        }

        Bind(destination);
        var dstHeld = BoundTemporary();
        if (dstHeld is not null)
        {
            Clear(ClearFlags.Color, EngineColor.Clear);
            dstHeld.Content = region;
        }

        if (region.IsEmpty) return;
        var dst = Resolve(destination);
        var shader = material?.Shader is { } name ? ShaderNamed(name) : null;

        // Copies into a temporary target replace what is there; copies into the camera's colour
        // are drawn over it with alpha blending, which is how a compositing material lays its
        // image over the scene.
        var overwrite = destination.Kind == RenderTargetKind.Temporary;
        if (overwrite)
        {
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
        }
        else
        {
            // Over the camera's colour: colour blended by the source's alpha, and the target's
            // alpha kept opaque, so soft edges do not leave see-through pixels on the screen.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }

        if (shader is { } s)
        {
            Raylib.BeginShaderMode(s);
            foreach (var pair in _globals) SetFloat(s, pair.Key, pair.Value);
            if (material is not null)
            {
                var floats = material.GetFloats();
                while (floats.MoveNext()) SetFloat(s, floats.Current.Key, floats.Current.Value);
                var colors = material.GetColors();
                while (colors.MoveNext()) SetColor(s, colors.Current.Key, colors.Current.Value);
            }

            var texelLocation = Location(s, _texelSizeId);
            if (texelLocation >= 0)
            {
                var w = (float)src.Texture.Width;
                var h = (float)src.Texture.Height;
                Raylib.SetShaderValue(s, texelLocation, new Vector4(1f / w, 1f / h, w, h), ShaderUniformDataType.Vec4);
            }
        }

        var tint = shader is null && material is not null ? ToRaylib(material.Color) : RaylibColor.White;
        DrawRegion(src.Texture, region, dst.Texture.Width, dst.Texture.Height, tint);

        if (shader is not null) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Draws the part of <paramref name="texture"/> (which covers the whole screen) that holds
    /// <paramref name="region"/> onto the same part of the bound target, snapped out to its pixels.
    /// </summary>
    private static void DrawRegion(Texture2D texture, ScreenRect region, int width, int height, RaylibColor tint)
    {
        var (x0, y0, x1, y1) = PixelsOf(region, width, height);
        if (x1 <= x0 || y1 <= y0) return;
        float u0 = (float)x0 / width, u1 = (float)x1 / width, v0 = (float)y0 / height, v1 = (float)y1 / height;
        // 2-D coordinates run down from the top; texture rows run up from the bottom.
        float top = height - y1, bottom = height - y0;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, top);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, bottom);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, bottom);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void SetFloat(Shader shader, int propertyId, float value)
    {
        var location = Location(shader, propertyId);
        if (location >= 0) Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
    }

    private void SetColor(Shader shader, int propertyId, EngineColor value)
    {
        var location = Location(shader, propertyId);
        if (location >= 0) Raylib.SetShaderValue(shader, location, new Vector4(value.R, value.G, value.B, value.A), ShaderUniformDataType.Vec4);
    }

    private int Location(Shader shader, int propertyId)
    {
        if (_locations.TryGetValue((shader.Id, propertyId), out var location)) return location;
        location = Raylib.GetShaderLocation(shader, ShaderProperties.NameOf(propertyId));
        _locations[(shader.Id, propertyId)] = location;
        return location;
    }

    /// <summary>A content shader by name, loaded once; a missing or broken one is reported once and copies plainly.</summary>
    private Shader? ShaderNamed(string name)
    {
        if (_shaders.TryGetValue(name, out var known)) return known;
        Shader? result = null;
        var fragmentPath = _content.PathOf(Path.Combine("shaders", name + ".fs.glsl"));
        var vertexPath = _content.PathOf(Path.Combine("shaders", name + ".vs.glsl"));
        if (!File.Exists(fragmentPath))
        {
            _log.System(LogLevel.Warning, $"Shader '{name}' not found: expected {fragmentPath}; copying without it.");
        }
        else if (ReadShaderFiles(fragmentPath, vertexPath, out var fragment, out var vertex) is { } problem)
        {
            _log.System(LogLevel.Warning, $"Shader '{name}' cannot be used ({problem}); copying without it.");
        }
        else
        {
            var shader = LoadShader(vertex, fragment!);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                _log.System(LogLevel.Warning, $"Shader '{name}' did not compile; copying without it.");
            }
            else
            {
                result = shader;
            }
        }

        _shaders[name] = result;
        return result;
    }

    /// <summary>
    /// Reads a content shader's fragment source and, when it has one, its vertex source; null when
    /// both can be used. Without a vertex source of its own, a fragment source may name a shared
    /// one in the same folder with a line <c>// vertex: NAME</c> (<c>NAME.vs.glsl</c>).
    /// </summary>
    internal static string? ReadShaderFiles(string fragmentPath, string vertexPath, out string? fragment, out string? vertex)
    {
        vertex = null;
        if (ReadShaderFile(fragmentPath, out fragment) is { } problem) return problem;
        if (!File.Exists(vertexPath) && SharedVertexName(fragment!) is { } shared)
        {
            vertexPath = Path.Combine(Path.GetDirectoryName(fragmentPath)!, shared + ".vs.glsl");
            if (!File.Exists(vertexPath)) return $"{fragmentPath} names the vertex shader '{shared}', but {vertexPath} is not there";
        }

        return File.Exists(vertexPath) ? ReadShaderFile(vertexPath, out vertex) : null;
    }

    private const string SharedVertexLine = "// vertex:";
    private const string FixedFloatLine = "// fixed per material:";

    /// <summary>The shared vertex shader a fragment source names, if it names one.</summary>
    private static string? SharedVertexName(string fragment) => DirectiveValue(fragment, SharedVertexLine);

    /// <summary>
    /// The plain name (letters, digits, '-' and '_': no way out of the shaders folder, nothing
    /// but a name in a shader's source) after a comment line <paramref name="directive"/>, if any.
    /// </summary>
    private static string? DirectiveValue(string fragment, string directive)
    {
        foreach (var line in fragment.AsSpan().EnumerateLines())
        {
            var trimmed = line.Trim();
            if (!trimmed.StartsWith(directive, StringComparison.Ordinal)) continue;
            var name = trimmed[directive.Length..].Trim().ToString();
            return name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? name : null;
        }

        return null;
    }

    /// <summary>
    /// Reads a content shader's source, checked before the GPU driver's compiler sees it; returns
    /// null with the text, or what is wrong with the file.
    /// </summary>
    internal static string? ReadShaderFile(string path, out string? source)
    {
        source = null;
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > NativeInput.MaxShaderBytes) return $"{path} is larger than {NativeInput.MaxShaderBytes / 1024} KB";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} could not be read: {e.Message}";
        }

        if (NativeInput.ShaderSourceProblem(bytes) is { } problem) return $"{path}: {problem}";
        source = System.Text.Encoding.UTF8.GetString(bytes);
        return null;
    }

    private static Shader LoadShader(string? vertex, string fragment)
    {
        using var fs = new Utf8Text(fragment);
        if (vertex is null) return Raylib.LoadShaderFromMemory((sbyte*)null, fs.Pointer);
        using var vs = new Utf8Text(vertex);
        return Raylib.LoadShaderFromMemory(vs.Pointer, fs.Pointer);
    }

    internal static string ReadShaderSource(string file)
    {
        var assembly = Assembly.GetExecutingAssembly();
        using var stream = assembly.GetManifestResourceStream($"Gloop.Desktop.Rendering.Shaders.{file}")
                           ?? throw new InvalidOperationException($"The desktop's shader {file} is not built into the program.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        var byQueue = a.Queue.CompareTo(b.Queue);
        if (byQueue != 0) return byQueue;
        var byOrder = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        if (byOrder != 0) return byOrder;
        var byBatch = a.Batch.CompareTo(b.Batch);
        return byBatch != 0 ? byBatch : a.Enabled.CompareTo(b.Enabled);
    }

    /// <summary>Opaque queues first as usual; transparent ones far to near so they blend over what is behind.</summary>
    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        var aTransparent = a.Queue >= RenderQueue.Transparent;
        var bTransparent = b.Queue >= RenderQueue.Transparent;
        if (aTransparent != bTransparent) return aTransparent ? 1 : -1;
        if (!aTransparent) return CompareOpaque(a, b);
        var byQueue = a.Queue.CompareTo(b.Queue);
        if (byQueue != 0) return byQueue;
        var byOrder = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        if (byOrder != 0) return byOrder;
        var byDepth = b.Depth.CompareTo(a.Depth);
        return byDepth != 0 ? byDepth : a.Enabled.CompareTo(b.Enabled);
    }

    /// <param name="Enabled">
    /// Where the renderer stands among the enabled ones (they are kept in the order they were
    /// enabled): the last tie-break, so draws that tie on everything else keep that order, whatever
    /// else is in view. The sort itself is not stable.
    /// </param>
    private readonly record struct DrawItem(Renderer Renderer, int Queue, float Depth, long Batch, int Enabled);

    private sealed class TemporaryTarget(RenderTexture2D texture, int width, int height, bool hasDepth)
    {
        public bool Fits(int w, int h, bool depth) => Width == w && Height == h && HasDepth == depth;

        public bool HasDepth { get; } = hasDepth;

        public RenderTexture2D Texture { get; } = texture;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public bool InUse { get; set; }
        public long LastUsedFrame { get; set; }
        public FilterMode? Filter { get; set; }

        /// <summary>
        /// The part of the screen (in shares, from the bottom-left) outside which the target holds
        /// only transparent black; a new target may hold anything.
        /// </summary>
        public ScreenRect Content { get; set; } = new(0f, 0f, 1f, 1f);
    }

    /// <summary>A NUL-terminated UTF-8 copy of a string in unmanaged memory, for raylib calls.</summary>
    private readonly struct Utf8Text : IDisposable
    {
        public Utf8Text(string text)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(text + '\0');
            Pointer = (sbyte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
            bytes.AsSpan().CopyTo(new Span<byte>(Pointer, bytes.Length));
        }

        public sbyte* Pointer { get; }

        public void Dispose() => System.Runtime.InteropServices.NativeMemory.Free(Pointer);
    }
}
