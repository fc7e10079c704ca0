using Gloop.Engine.Scene;

namespace Gloop.Game.Ads.Connectivity;

/// <summary>
/// Keeps <see cref="IsInternetAvilable"/> up to date by probing the network every few seconds.
/// A probe runs on the thread pool; the frame thread only hands it over and, once a frame, looks
/// whether its answer is in, so the answer is taken inside the frame loop and the frame never
/// waits on the network. A slow probe delays the next one: a new probe starts only once the
/// running one has finished and <see cref="ColdownTime"/> real seconds have passed since the last
/// start. The cool-down is counted on a real clock, not in frames or game time, so a headless run
/// that steps thousands of frames a second still probes once per cool-down. Starting a probe and
/// reading the clock allocate nothing on the frame thread.
/// </summary>
public sealed class InternetChecker : Behaviour
{
    private const int Idle = 0;
    private const int Running = 1;
    private const int Answered = 2;

    private readonly ProbeWork _work;
    private readonly CancellationTokenSource _cancellation = new();
    private volatile int _state;
    private volatile bool _answer;
    private long _lastStart;

    public InternetChecker()
    {
        _work = new ProbeWork(this);
    }

    /// <summary>Least real time between the starts of two probes (authored).</summary>
    public float ColdownTime { get; set; } = 5f;

    /// <summary>The platform's probe; set by the prefab before the checker is created.</summary>
    public IConnectivityProbe Probe { get; set; } = OfflineConnectivityProbe.Instance;

    /// <summary>The real clock the cool-down is counted on (tests give their own).</summary>
    public TimeProvider RealTime { get; set; } = TimeProvider.System;

    /// <summary>Real seconds since the last probe started.</summary>
    public float Counter => (float)RealTime.GetElapsedTime(_lastStart).TotalSeconds;

    /// <summary>The outcome of the last finished probe; false until the first one has finished.</summary>
    public bool IsInternetAvilable { get; private set; }

    /// <summary>True from the start of a probe until the frame that takes its answer.</summary>
    public bool IsProbing => _state != Idle;

    /// <summary>Whether the next frame starts a probe: none running and the cool-down over.</summary>
    public bool isRequareInternetCheckRequest => !IsProbing && Counter >= ColdownTime;

    /// <summary>True once the worker has the answer and the frame has not taken it yet (for tests that wait on the worker).</summary>
    internal bool HasAnswerWaiting => _state == Answered;

    protected override void Awake() => CheckInternetConnection();

    protected override void Update()
    {
        if (_state == Answered)
        {
            IsInternetAvilable = _answer;
            _state = Idle;
        }

        if (isRequareInternetCheckRequest) CheckInternetConnection();
    }

    protected override void OnDestroy() => _cancellation.Cancel();

    /// <summary>Sends a probe off the frame thread; its answer is taken by the first frame after it is in.</summary>
    public void CheckInternetConnection()
    {
        if (_state != Idle) return;
        _state = Running;
        _lastStart = RealTime.GetTimestamp();
        ThreadPool.UnsafeQueueUserWorkItem(_work, preferLocal: false);
    }

    private async Task RunProbeAsync()
    {
        bool online;
        try
        {
            online = await Probe.ProbeAsync(_cancellation.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A probe that fails in any way is an answer: offline.
            online = false;
        }

        _answer = online;
        _state = Answered;
    }

    /// <summary>The thread-pool item that runs a probe; one per checker, reused for every probe.</summary>
    private sealed class ProbeWork(InternetChecker owner) : IThreadPoolWorkItem
    {
        public void Execute() => _ = owner.RunProbeAsync();
    }
}
