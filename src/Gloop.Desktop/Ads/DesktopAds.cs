using Gloop.Engine;
using Gloop.Game.Ads.Configs;
using Gloop.Game.Ads.Connectivity;
using Gloop.Game.Ads.Managers;
using Gloop.Game.Ads.Mediation;

namespace Gloop.Desktop.Ads;

/// <summary>The desktop's ad services: house ads, and the connectivity probe over plain HTTP to the configured page.</summary>
public static class DesktopAds
{
    /// <summary>Installs the house-ad service and the probe on <paramref name="host"/>; dispose the result when the run ends.</summary>
    public static IDisposable Install(GameHost host)
    {
        var settings = AdsConfigLoader.Load(host.Content);
        var house = HouseAdsConfig.Load(host.Content);
        var probe = new HttpConnectivityProbe(settings.Connectivity.ProbeUrl, TimeSpan.FromSeconds(settings.Connectivity.TimeoutSeconds));
        var mediation = new HouseAdMediation(host, house, () => AdsManager.InstanceOf(host)?.IsInternetAvailable ?? false);
        host.Services.Register<IAdMediation>(mediation);
        host.Services.Register<IConnectivityProbe>(probe);
        return probe;
    }
}
