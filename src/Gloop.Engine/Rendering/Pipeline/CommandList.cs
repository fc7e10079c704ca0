namespace Gloop.Engine.Rendering.Pipeline;

public enum RenderCommandKind
{
    GetTemporaryTarget,
    ReleaseTemporaryTarget,
    SetRenderTarget,
    ClearRenderTarget,
    DrawRenderers,
    Blit,
    SetGlobalFloat,
    BeginSample,
    EndSample,
}

/// <summary>Which renderers a draw-by-layer command draws and with which shader passes.</summary>
public readonly record struct DrawRenderersSettings(
    int LayerMask,
    int MinRenderQueue = 0,
    int MaxRenderQueue = int.MaxValue,
    IReadOnlyList<string>? ShaderPasses = null);

/// <summary>One recorded command; which fields matter depends on <see cref="Kind"/>.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    int PropertyId = 0,
    RenderTargetDescriptor Descriptor = default,
    FilterMode Filter = FilterMode.Point,
    RenderTargetIdentifier Source = default,
    RenderTargetIdentifier Destination = default,
    RenderTargetIdentifier Depth = default,
    Material? Material = null,
    float Value = 0f,
    ClearFlags Clear = ClearFlags.None,
    Color ClearColor = default,
    DrawRenderersSettings Draw = default,
    string? Name = null);

/// <summary>
/// A list of rendering commands recorded by a pass and executed later by the backend, in order.
/// Recording does not allocate once the list has grown to its working size.
/// </summary>
public sealed class CommandList
{
    private readonly List<RenderCommand> _commands = new();

    public CommandList(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    /// <summary>Makes (or reuses) a temporary target of this shape, held under <paramref name="propertyId"/> until released.</summary>
    public void GetTemporaryRT(int propertyId, RenderTargetDescriptor descriptor, FilterMode filter = FilterMode.Point) =>
        _commands.Add(new RenderCommand(RenderCommandKind.GetTemporaryTarget, PropertyId: propertyId, Descriptor: descriptor, Filter: filter));

    public void GetTemporaryRT(int propertyId, int width, int height, int depthBufferBits, FilterMode filter, RenderTextureFormat format) =>
        GetTemporaryRT(propertyId, new RenderTargetDescriptor(width, height, format, depthBufferBits), filter);

    public void ReleaseTemporaryRT(int propertyId) =>
        _commands.Add(new RenderCommand(RenderCommandKind.ReleaseTemporaryTarget, PropertyId: propertyId));

    /// <summary>Draws from now on into <paramref name="color"/>, depth-tested against <paramref name="depth"/>.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetRenderTarget, Destination: color, Depth: depth));

    public void SetRenderTarget(RenderTargetIdentifier color) => SetRenderTarget(color, RenderTargetIdentifier.None);

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color) =>
        _commands.Add(new RenderCommand(RenderCommandKind.ClearRenderTarget,
            Clear: (clearDepth ? ClearFlags.Depth : ClearFlags.None) | (clearColor ? ClearFlags.Color : ClearFlags.None),
            ClearColor: color));

    /// <summary>Draws every visible renderer whose layer is in the settings' mask and queue range.</summary>
    public void DrawRenderers(DrawRenderersSettings settings) =>
        _commands.Add(new RenderCommand(RenderCommandKind.DrawRenderers, Draw: settings));

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="destination"/> with a full-screen quad,
    /// through <paramref name="material"/>'s shader (the source is its main texture), or as a plain copy.
    /// </summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material = null) =>
        _commands.Add(new RenderCommand(RenderCommandKind.Blit, Source: source, Destination: destination, Material: material));

    /// <summary>Sets a float every shader sees, from this point of the frame on.</summary>
    public void SetGlobalFloat(int propertyId, float value) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetGlobalFloat, PropertyId: propertyId, Value: value));

    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(ShaderProperties.ToId(name), value);

    public void BeginSample(string name) => _commands.Add(new RenderCommand(RenderCommandKind.BeginSample, Name: name));

    public void EndSample(string name) => _commands.Add(new RenderCommand(RenderCommandKind.EndSample, Name: name));
}

/// <summary>Hands out command lists and takes them back, so passes do not make a new one per frame.</summary>
public static class CommandListPool
{
    private static readonly Stack<CommandList> Free = new();

    public static CommandList Get(string name = "")
    {
        lock (Free)
        {
            var list = Free.Count > 0 ? Free.Pop() : new CommandList();
            list.Name = name;
            return list;
        }
    }

    public static void Release(CommandList list)
    {
        list.Clear();
        lock (Free) Free.Push(list);
    }
}

/// <summary>
/// Brackets a pass's recorded drawing with a named sample, for frame debuggers and profilers.
/// The end mark is recorded whatever happens inside the scope.
/// </summary>
public readonly struct ProfilingScope : IDisposable
{
    private readonly CommandList _commands;
    private readonly string _name;

    public ProfilingScope(CommandList commands, string name)
    {
        _commands = commands;
        _name = name;
        commands.BeginSample(name);
    }

    public void Dispose() => _commands.EndSample(_name);
}
