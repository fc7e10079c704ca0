using System.Runtime.CompilerServices;
using Gloop.Engine;
using Gloop.Game.Ads.Connectivity;

namespace Gloop.Game.Ads.Mediation;

/// <summary>
/// The ad-mediation service and the connectivity probe of the platform the game runs on, one pair
/// per engine host. The platform installs them before the game boots; without them no ad ever
/// loads and the device counts as offline.
/// </summary>
public static class AdsSdk
{
    private static readonly ConditionalWeakTable<GameHost, Services> Installed = new();

    public static void Install(GameHost host, IAdMediation mediation, IConnectivityProbe probe) =>
        Installed.AddOrUpdate(host, new Services(mediation, probe));

    public static IAdMediation MediationOf(GameHost host) => Installed.TryGetValue(host, out var s) ? s.Mediation : new NoAdMediation();

    public static IConnectivityProbe ProbeOf(GameHost host) => Installed.TryGetValue(host, out var s) ? s.Probe : OfflineConnectivityProbe.Instance;

    private sealed record Services(IAdMediation Mediation, IConnectivityProbe Probe);
}
