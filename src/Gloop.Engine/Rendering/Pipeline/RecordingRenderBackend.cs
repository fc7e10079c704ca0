namespace Gloop.Engine.Rendering.Pipeline;

/// <summary>Where a recorded step came from: a pass's command list, or the pipeline's own frame recipe.</summary>
public enum RecordedStepKind
{
    /// <summary>A command of a command list a pass (or its setup or cleanup) handed over.</summary>
    Command,

    /// <summary>The pipeline bound (and maybe cleared) a pass's configured target before its execute.</summary>
    BindPassTarget,

    /// <summary>The pipeline drew the camera's own render queues.</summary>
    DrawQueues,

    /// <summary>The pipeline released every temporary target at the end of the camera.</summary>
    ReleaseAll,
}

/// <summary>
/// One step a <see cref="RecordingRenderBackend"/> saw, with the target it drew into and the
/// global floats as they stood when it ran (what a shader would have read).
/// </summary>
public sealed record RecordedStep(
    RecordedStepKind Kind,
    RenderCommand Command,
    RenderTargetIdentifier Target,
    IReadOnlyDictionary<int, float> Globals)
{
    public float GlobalFloat(string name) => Globals.GetValueOrDefault(ShaderProperties.ToId(name), float.NaN);

    public bool IsBlit => Kind == RecordedStepKind.Command && Command.Kind == RenderCommandKind.Blit;
}

/// <summary>
/// A render backend that draws nothing and writes down everything it is asked to do, keeping
/// the book of temporary targets as a real backend would: their shape by property id, which are
/// held, and which are used while not held. For tests of passes and features, and for tools that
/// show what a frame consists of. Using a temporary target that is not held, ending a sample that
/// was not begun, or ending a command list with a sample still open throws, because a real backend
/// would draw garbage there.
/// </summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private static readonly IReadOnlyDictionary<int, float> NoGlobals = new Dictionary<int, float>();

    private readonly List<RecordedStep> _steps = new();
    private readonly Dictionary<int, float> _globals = new();
    private readonly Dictionary<int, RenderTargetDescriptor> _held = new();
    private readonly Dictionary<int, (RenderTargetDescriptor Descriptor, FilterMode Filter)> _got = new();
    private readonly Stack<string> _samples = new();
    private RenderTargetIdentifier _bound = RenderTargetIdentifier.CameraColor;

    public IReadOnlyList<RecordedStep> Steps => _steps;

    /// <summary>Temporary targets held now, by property id, with the shape they were got with.</summary>
    public IReadOnlyDictionary<int, RenderTargetDescriptor> HeldTargets => _held;

    /// <summary>The global floats as they stand now.</summary>
    public IReadOnlyDictionary<int, float> Globals => _globals;

    /// <summary>How many temporary targets were got in all, counting a get of a held id again.</summary>
    public int TargetsGot { get; private set; }

    /// <summary>The most temporary targets held at the same time.</summary>
    public int MostTargetsHeld { get; private set; }

    /// <summary>Only the full-screen copies, in order.</summary>
    public IEnumerable<RecordedStep> Blits => _steps.Where(s => s.IsBlit);

    /// <summary>Steps of one command kind sent by passes, in order.</summary>
    public IEnumerable<RecordedStep> CommandsOf(RenderCommandKind kind) =>
        _steps.Where(s => s.Kind == RecordedStepKind.Command && s.Command.Kind == kind);

    /// <summary>The shape a temporary target was last got with, whether or not it is still held.</summary>
    public RenderTargetDescriptor DescriptorOf(string name) => Got(name).Descriptor;

    /// <summary>The filter a temporary target was last got with.</summary>
    public FilterMode FilterOf(string name) => Got(name).Filter;

    /// <summary>Forgets what was recorded; the held targets and globals stay, as they would on a GPU.</summary>
    public void ClearSteps() => _steps.Clear();

    public void ExecuteCommandList(CommandList commands)
    {
        var list = commands.Commands;
        var openSamples = _samples.Count;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.Kind)
            {
                case RenderCommandKind.GetTemporaryTarget:
                    _held[c.PropertyId] = c.Descriptor;
                    _got[c.PropertyId] = (c.Descriptor, c.Filter);
                    TargetsGot++;
                    MostTargetsHeld = Math.Max(MostTargetsHeld, _held.Count);
                    break;
                case RenderCommandKind.ReleaseTemporaryTarget:
                    _held.Remove(c.PropertyId);
                    break;
                case RenderCommandKind.SetRenderTarget:
                    CheckHeld(c.Destination, "bound as colour");
                    CheckHeld(c.Depth, "bound as depth");
                    _bound = c.Destination;
                    break;
                case RenderCommandKind.Blit:
                    CheckHeld(c.Source, "copied from");
                    CheckHeld(c.Destination, "copied into");
                    _bound = c.Destination;
                    break;
                case RenderCommandKind.SetGlobalFloat:
                    _globals[c.PropertyId] = c.Value;
                    break;
                case RenderCommandKind.BeginSample:
                    _samples.Push(c.Name ?? "");
                    break;
                case RenderCommandKind.EndSample:
                    if (_samples.Count == 0 || _samples.Peek() != (c.Name ?? ""))
                    {
                        throw new InvalidOperationException($"The sample '{c.Name}' was ended in '{commands.Name}' without being begun there.");
                    }

                    _samples.Pop();
                    break;
            }

            _steps.Add(new RecordedStep(RecordedStepKind.Command, c, _bound, Snapshot()));
        }

        if (_samples.Count != openSamples)
        {
            throw new InvalidOperationException($"The command list '{commands.Name}' ended with the sample '{_samples.Peek()}' still open.");
        }
    }

    public void BindPassTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth, ClearFlags clear, Color clearColor)
    {
        CheckHeld(color, "bound as a pass's colour target");
        CheckHeld(depth, "bound as a pass's depth target");
        _bound = color;
        var command = new RenderCommand(RenderCommandKind.SetRenderTarget, Destination: color, Depth: depth, Clear: clear, ClearColor: clearColor);
        _steps.Add(new RecordedStep(RecordedStepKind.BindPassTarget, command, color, Snapshot()));
    }

    public void DrawQueues(in RenderingData data, int minQueue, int maxQueue)
    {
        _bound = RenderTargetIdentifier.CameraColor;
        var command = new RenderCommand(RenderCommandKind.DrawRenderers,
            Draw: new DrawRenderersSettings(data.Camera.CullingMask, minQueue, maxQueue));
        _steps.Add(new RecordedStep(RecordedStepKind.DrawQueues, command, _bound, Snapshot()));
    }

    public void ReleaseTemporaryTargets()
    {
        _held.Clear();
        _steps.Add(new RecordedStep(RecordedStepKind.ReleaseAll, new RenderCommand(RenderCommandKind.ReleaseTemporaryTarget), _bound, Snapshot()));
    }

    private (RenderTargetDescriptor Descriptor, FilterMode Filter) Got(string name) =>
        _got.TryGetValue(ShaderProperties.ToId(name), out var got)
            ? got
            : throw new KeyNotFoundException($"No temporary target named '{name}' was got.");

    private void CheckHeld(RenderTargetIdentifier target, string use)
    {
        if (target.Kind == RenderTargetKind.Temporary && !_held.ContainsKey(target.Id))
        {
            throw new InvalidOperationException($"The temporary target {target} was {use} while not held.");
        }
    }

    private IReadOnlyDictionary<int, float> Snapshot() => _globals.Count == 0 ? NoGlobals : new Dictionary<int, float>(_globals);
}
