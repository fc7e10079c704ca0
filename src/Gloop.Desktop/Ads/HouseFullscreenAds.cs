using Gloop.Game.Ads.Mediation;

namespace Gloop.Desktop.Ads;

/// <summary>
/// Interstitials or rewarded videos of the house-ad service. Each ad unit loads one ad at a time
/// (a load while one is loading or loaded is ignored); showing uses it up. A show that cannot be
/// displayed (nothing loaded, another ad on screen, or displays set to fail) reports a display
/// failure.
/// </summary>
public sealed class HouseFullscreenAds : IRewardedAds
{
    private readonly HouseAdMediation _service;
    private readonly HouseAdKindConfig _config;
    private readonly Random _random;
    private readonly Dictionary<string, bool> _units = new(); // ad unit → loaded (false while loading)
    private int _loadsDone;

    internal HouseFullscreenAds(HouseAdMediation service, HouseAdKind kind, HouseAdKindConfig config, Random random)
    {
        _service = service;
        Kind = kind;
        _config = config;
        _random = random;
    }

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdErrorInfo>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    public HouseAdKind Kind { get; }

    /// <summary>How many loads were asked for (ignored ones not counted).</summary>
    public int LoadRequests { get; private set; }

    /// <summary>The ad on screen, if any.</summary>
    public HouseAdOverlay? Overlay { get; private set; }

    public void Load(string adUnit)
    {
        if (_units.ContainsKey(adUnit)) return;
        _units[adUnit] = false;
        LoadRequests++;
        _service.After(_config.LoadDelaySeconds, () => FinishLoad(adUnit));
    }

    public bool IsReady(string adUnit) => _units.TryGetValue(adUnit, out var loaded) && loaded;

    public void Show(string adUnit, string placement)
    {
        var info = new AdInfo(adUnit, placement);
        if (!IsReady(adUnit))
        {
            DisplayFailed?.Invoke(adUnit, new AdErrorInfo(-23, "no ad is loaded"), info);
            return;
        }

        _units.Remove(adUnit);
        if (_config.DisplayFails || _service.OpenOverlay is not null)
        {
            DisplayFailed?.Invoke(adUnit, new AdErrorInfo(-24, _config.DisplayFails ? "display failed" : "another ad is on screen"), info);
            return;
        }

        Overlay = HouseAdOverlay.Open(_service, Kind, info,
            onClicked: () => Clicked?.Invoke(adUnit, info),
            onRewarded: () => RewardReceived?.Invoke(adUnit, new AdReward(_service.Config.RewardLabel, _service.Config.RewardAmount), info),
            onClosed: () =>
            {
                Overlay = null;
                Hidden?.Invoke(adUnit, info);
            });
        Displayed?.Invoke(adUnit, info);
    }

    private void FinishLoad(string adUnit)
    {
        if (!_units.ContainsKey(adUnit)) return;
        _loadsDone++;
        var reason = FailureOf(_loadsDone);
        if (reason is not null)
        {
            _units.Remove(adUnit);
            LoadFailed?.Invoke(adUnit, new AdErrorInfo(204, reason));
            return;
        }

        _units[adUnit] = true;
        Loaded?.Invoke(adUnit, new AdInfo(adUnit, ""));
    }

    private string? FailureOf(int load)
    {
        if (!_service.IsInitialized) return "the service is not initialised";
        if (_service.Config.LoadsFailWhenOffline && !_service.IsOnline()) return "offline";
        if (load <= _config.FailFirstLoads) return "no fill";
        if (_config.LoadFailureChance > 0f && _random.NextSingle() < _config.LoadFailureChance) return "no fill";
        return null;
    }
}
