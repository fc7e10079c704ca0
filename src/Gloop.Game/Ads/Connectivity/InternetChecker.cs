using System.Collections;
using Gloop.Engine.Scene;
using Gloop.Engine.Timing;

namespace Gloop.Game.Ads.Connectivity;

/// <summary>
/// Keeps <see cref="IsInternetAvilable"/> up to date by probing the network every few seconds.
/// A probe runs on the thread pool; its routine only polls the finished task once a frame, so the
/// result is taken on the frame thread and the frame never waits on the network. A slow probe
/// delays the next one: a new probe starts only once the running one has finished and
/// <see cref="ColdownTime"/> real seconds have passed since the last start.
/// </summary>
public sealed class InternetChecker : Behaviour
{
    private readonly WaitUntil _waitForProbe;
    private Routine? _probeRoutine;
    private Task<bool>? _probeTask;
    private CancellationTokenSource? _cancellation;

    public InternetChecker()
    {
        _waitForProbe = new WaitUntil(ProbeFinished);
    }

    /// <summary>Least real time between the starts of two probes (authored).</summary>
    public float ColdownTime { get; set; } = 5f;

    /// <summary>The platform's probe; set by the prefab before the checker is created.</summary>
    public IConnectivityProbe Probe { get; set; } = OfflineConnectivityProbe.Instance;

    /// <summary>Real seconds since the last probe started.</summary>
    public float Counter { get; private set; }

    /// <summary>The outcome of the last finished probe; false until the first one has finished.</summary>
    public bool IsInternetAvilable { get; private set; }

    /// <summary>True while a probe is out.</summary>
    public bool IsProbing => _probeRoutine is { IsRunning: true };

    /// <summary>Whether the next frame starts a probe: none running and the cool-down over.</summary>
    public bool isRequareInternetCheckRequest => !IsProbing && Counter >= ColdownTime;

    protected override void Awake()
    {
        _probeRoutine = StartRoutine(CheckInternetConnection());
    }

    protected override void Update()
    {
        Counter += Time.UnscaledDeltaTime;
        if (!isRequareInternetCheckRequest) return;
        _probeRoutine = StartRoutine(CheckInternetConnection());
        Counter = 0f;
    }

    protected override void OnDestroy()
    {
        _cancellation?.Cancel();
    }

    /// <summary>The probe routine: sends the probe off the frame thread and takes its answer when it is in.</summary>
    public IEnumerator CheckInternetConnection()
    {
        _cancellation?.Dispose();
        _cancellation = new CancellationTokenSource();
        var probe = Probe;
        var token = _cancellation.Token;
        _probeTask = Task.Run(() => probe.ProbeAsync(token), token);
        yield return _waitForProbe;

        var online = _probeTask.IsCompletedSuccessfully && _probeTask.Result;
        _probeTask = null;
        _probeRoutine = null;
        IsInternetAvilable = online;
    }

    /// <summary>The probe that is out, if any (for tests that wait on the worker).</summary>
    internal Task<bool>? PendingProbe => _probeTask;

    private bool ProbeFinished() => _probeTask is not { IsCompleted: false };
}
