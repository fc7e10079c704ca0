/*
 * Builds a running game host for the ad tests, with the mediation service, the store and the
 * connectivity probe passed in from the test side. The constructor loads scene 0, whose build step
 * makes a recording analytics component, then puts the ads object in the persistent scene and
 * takes its AdsManager. A test calls Initialised to get past the first frame and the service's
 * ready event, moves game time with Advance, and reads results from the mediation fake, the event
 * list or the store. Disposing the fixture disposes the host.
 */
using Gloop.Engine;
using Gloop.Engine.Content;
using Gloop.Engine.Scene;
using Gloop.Engine.Storage;
using Gloop.Game.Ads.Configs;
using Gloop.Game.Ads.Connectivity;
using Gloop.Game.Ads.Managers;
using Gloop.Game.Ads.Prefabs;
using Gloop.Game.Analytics.Enums;
using Gloop.Game.Analytics.Managers;

namespace Gloop.Game.Tests.Ads;

/// <summary>An engine with a game scene and the ads object in the persistent scene, over a fake mediation service.</summary>
internal sealed class AdsFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public AdsFixture(float interval = 30f, IConnectivityProbe? probe = null, TestStore? store = null)
    {
        Store = store ?? new TestStore();
        Host = new GameHost(Store, new ContentLibrary(AppContext.BaseDirectory));
        Config = new AdsConfig
        {
            SdkKey = new string('k', 86),
            InterstitialAdUnit = "00000000000000aa",
            RewardedAdUnit = "00000000000000bb",
            BannerAdUnit = "00000000000000cc",
            InterstitialIntervalSeconds = interval,
            Connectivity = new ConnectivityConfig { ProbeUrl = new Uri("http://127.0.0.1:9/"), CooldownSeconds = 5f, TimeoutSeconds = 1f },
        };
        Mediation = new FakeAdMediation();
        // The lambda reads the host's clock at each load request, so LoadTimes holds game time and
        // not wall time.
        Mediation.Interstitials.Clock = () => Host.Clock.Time;
        Mediation.RewardedAds.Clock = () => Host.Clock.Time;
        Probe = probe ?? OfflineConnectivityProbe.Instance;
        // The callback runs on each load of scene 0, so Analytics is replaced by an empty recorder
        // whenever a test reloads the scene. It has to be registered before the LoadScene call
        // below.
        Host.Scenes.Register(0, scene => Analytics = scene.CreateObject("Game").AddComponent<RecordingAdAnalytics>());
        Host.Scenes.LoadScene(0);
        Manager = SpawnAdsObject().GetComponent<AdsManager>()!;
    }

    public TestStore Store { get; }

    public GameHost Host { get; }

    public AdsConfig Config { get; }

    public FakeAdMediation Mediation { get; }

    public IConnectivityProbe Probe { get; }

    public AdsManager Manager { get; }

    /// <summary>The current game scene's analytics stand-in.</summary>
    public RecordingAdAnalytics Analytics { get; private set; } = null!;

    /// <summary>Builds a copy of the ads object in the persistent scene, as every game scene load does.</summary>
    public GameObject SpawnAdsObject() => Host.Scenes.Persistent.Instantiate(new AdsPrefab(Config, Mediation, Probe));

    /// <summary>Runs frames until the manager's first frame is over and the service reports initialised.</summary>
    public AdsFixture Initialised()
    {
        // The frame must come first: RaiseInitialized invokes an event, and with no subscriber the
        // notification would simply be lost.
        Host.Tick(Frame);
        Mediation.RaiseInitialized();
        return this;
    }

    public void Advance(float seconds, float frame = Frame)
    {
        // Rounding keeps a float quotient just under a whole number from losing a frame: 10.5
        // seconds at 1/60 gives 630 frames, 191 seconds at 0.25 gives 764.
        var frames = (int)Math.Round(seconds / frame);
        for (var i = 0; i < frames; i++) Host.Tick(frame);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Stands in for the analytics manager of a game scene: records every ad report.</summary>
internal sealed class RecordingAdAnalytics : Component, IAdAnalytics
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Builds one line per report, such as "available interstitial level_end success 0", where the
    /// last digit is 1 when online and 0 when offline.
    /// </summary>
    public void LogAdAvailable(AdTypeEnum adType, string placement, string result, bool connection) =>
        Events.Add($"available {adType} {placement} {result} {(connection ? 1 : 0)}");

    public void LogAdStarted(AdTypeEnum adType, string placement, string result, bool connection) =>
        Events.Add($"started {adType} {placement} {result} {(connection ? 1 : 0)}");

    public void LogAdWatch(AdTypeEnum adType, string placement, string result, bool connection) =>
        Events.Add($"watch {adType} {placement} {result} {(connection ? 1 : 0)}");
}

/// <summary>An in-memory store.</summary>
internal sealed class TestStore : IKeyValueStore
{
    /// <summary>
    /// Public so that tests can check what was really written, without going through a getter that
    /// would fill in a default.
    /// </summary>
    public Dictionary<string, int> Ints { get; } = new();
    private readonly Dictionary<string, string> _strings = new();
    public bool HasInt(string key) => Ints.ContainsKey(key);
    public bool HasString(string key) => _strings.ContainsKey(key);
    /// <summary>
    /// A missing key yields the default and stores nothing, so HasInt stays false until SetInt is
    /// called.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Ints.GetValueOrDefault(key, defaultValue);
    public void SetInt(string key, int value) => Ints[key] = value;
    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);
    public void SetString(string key, string value) => _strings[key] = value;
    /// <summary>
    /// Integers and strings live in separate dictionaries, so one key may exist in both and has to
    /// be removed from both.
    /// </summary>
    public void DeleteKey(string key) { Ints.Remove(key); _strings.Remove(key); }
    public void Flush() { }
}
