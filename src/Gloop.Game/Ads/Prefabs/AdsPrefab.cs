using Gloop.Engine.Scene;
using Gloop.Game.Ads.Configs;
using Gloop.Game.Ads.Connectivity;
using Gloop.Game.Ads.Managers;
using Gloop.Game.Ads.Mediation;

namespace Gloop.Game.Ads.Prefabs;

/// <summary>
/// The ads object: the ads manager and its connectivity checker, wired to the platform's
/// mediation service and probe. It is built in the persistent scene on every load of the game
/// scene; all copies after the first destroy themselves on their first frame.
/// </summary>
public sealed class AdsPrefab : Prefab
{
    private readonly AdsConfig _config;
    private readonly IAdMediation _mediation;
    private readonly IConnectivityProbe _probe;

    public AdsPrefab(AdsConfig config, IAdMediation mediation, IConnectivityProbe probe)
        : base("AdsManager")
    {
        _config = config;
        _mediation = mediation;
        _probe = probe;
    }

    /// <summary>
    /// Builds the ads object for a load of the game scene: in the persistent scene, with the
    /// platform's mediation service and probe. Only the first one built in a run stays.
    /// </summary>
    public static GameObject BuildFor(Scene gameScene, AdsConfig config)
    {
        var host = gameScene.Host;
        // The platform registers its mediation service and probe on the host; without them no ad
        // ever loads and the device counts as offline.
        var mediation = host.Services.Find<IAdMediation>() ?? new NoAdMediation();
        var probe = host.Services.Find<IConnectivityProbe>() ?? OfflineConnectivityProbe.Instance;
        return host.Scenes.Persistent.Instantiate(new AdsPrefab(config, mediation, probe));
    }

    protected override void Build(GameObject root)
    {
        var checker = root.AddComponent<InternetChecker>();
        checker.ColdownTime = _config.Connectivity.CooldownSeconds;
        checker.Probe = _probe;

        var manager = root.AddComponent<AdsManager>();
        manager.Settings = _config;
        manager.Mediation = _mediation;
        manager.InternetChecker = checker;
    }
}
