using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gloop.Desktop.Rendering;

/// <summary>
/// Multisample anti-aliasing for the scene's solid geometry: a framebuffer of multisampled colour
/// and depth the camera's opaque drawing goes into, resolved into the game screen's own colour and
/// depth before anything else (the slime, the UI) is drawn. Raylib has no multisampled targets, so
/// the few OpenGL calls it needs are taken from the OpenGL loader built into raylib's library.
/// <para>
/// Software renderers (Mesa's llvmpipe and softpipe) draw every sample on the processor, so there
/// it is off unless asked for: the picture is the same, with plain edges.
/// </para>
/// </summary>
internal sealed unsafe class Multisampling : IDisposable
{
    private const int GlFramebuffer = 0x8D40;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058;
    private const int GlDepthComponent24 = 0x81A6;
    private const int GlColorAttachment0 = 0x8CE0;
    private const int GlDepthAttachment = 0x8D00;
    private const int GlFramebufferComplete = 0x8CD5;
    private const int GlColorBufferBit = 0x4000;
    private const int GlDepthBufferBit = 0x100;
    private const int GlNearest = 0x2600;
    private const int GlRenderer = 0x1F01;
    private const int GlMaxSamples = 0x8D57;

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;

    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;

    private Multisampling(nint library, int samples)
    {
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Function(library, "glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Function(library, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Function(library, "glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Function(library, "glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)Function(library, "glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Function(library, "glBlitFramebuffer");
        Samples = samples;
    }

    /// <summary>Samples per pixel.</summary>
    public int Samples { get; }

    /// <summary>The OpenGL renderer's name, as the driver gives it ("llvmpipe (LLVM 15.0.6, 256 bits)").</summary>
    public static string RendererName()
    {
        if (!TryLibrary(out var library)) return "";
        var getString = Function(library, "glGetString");
        if (getString == 0) return "";
        var text = ((delegate* unmanaged<int, byte*>)getString)(GlRenderer);
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>Whether the driver draws on the processor (where multisampling costs the most and is left off).</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Multisampling with <paramref name="samples"/> per pixel (fewer if the driver offers fewer),
    /// or null when it offers none or the calls are missing.
    /// </summary>
    public static Multisampling? TryCreate(int samples)
    {
        if (samples < 2 || !TryLibrary(out var library)) return null;
        var getIntegerv = Function(library, "glGetIntegerv");
        if (getIntegerv == 0) return null;
        var max = 0;
        ((delegate* unmanaged<int, int*, void>)getIntegerv)(GlMaxSamples, &max);
        samples = Math.Min(samples, max);
        if (samples < 2) return null;
        foreach (var name in new[] { "glGenFramebuffers", "glBindFramebuffer", "glGenRenderbuffers", "glRenderbufferStorageMultisample", "glBlitFramebuffer" })
        {
            if (Function(library, name) == 0) return null;
        }

        return new Multisampling(library, samples);
    }

    /// <summary>
    /// Binds the multisampled framebuffer, made (or remade) at <paramref name="width"/> ×
    /// <paramref name="height"/>; false (and nothing bound) when the driver refuses it.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            uint id;
            _genFramebuffers(1, &id);
            _framebuffer = id;
            _bindFramebuffer(GlFramebuffer, _framebuffer);
            _genRenderbuffers(1, &id);
            _color = id;
            _bindRenderbuffer(GlRenderbuffer, _color);
            _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlRgba8, width, height);
            _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, _color);
            _genRenderbuffers(1, &id);
            _depth = id;
            _bindRenderbuffer(GlRenderbuffer, _depth);
            _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlDepthComponent24, width, height);
            _framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, _depth);
            _bindRenderbuffer(GlRenderbuffer, 0);
            _width = width;
            _height = height;
            if (_checkFramebufferStatus(GlFramebuffer) != GlFramebufferComplete)
            {
                _bindFramebuffer(GlFramebuffer, 0);
                Release();
                return false;
            }
        }

        _bindFramebuffer(GlFramebuffer, _framebuffer);
        return true;
    }

    /// <summary>Resolves the samples into <paramref name="target"/>'s colour and depth and binds it again.</summary>
    public void ResolveInto(uint target)
    {
        _bindFramebuffer(GlReadFramebuffer, _framebuffer);
        _bindFramebuffer(GlDrawFramebuffer, target);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit | GlDepthBufferBit, GlNearest);
        _bindFramebuffer(GlFramebuffer, target);
    }

    public void Dispose() => Release();

    private void Release()
    {
        uint id;
        if (_framebuffer != 0)
        {
            id = _framebuffer;
            _deleteFramebuffers(1, &id);
        }

        if (_color != 0)
        {
            id = _color;
            _deleteRenderbuffers(1, &id);
        }

        if (_depth != 0)
        {
            id = _depth;
            _deleteRenderbuffers(1, &id);
        }

        _framebuffer = _color = _depth = 0;
    }

    private static bool TryLibrary(out nint library) => NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out library);

    /// <summary>An OpenGL function as raylib's loader found it (raylib keeps a pointer to each in a variable named glad_NAME).</summary>
    private static nint Function(nint library, string name) =>
        NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
}
