namespace Gloop.Game.Ads.Connectivity;

/// <summary>
/// One look at whether the device is online. Called off the frame thread; completes with true when
/// the probe's address answered without an error, false for any failure or time-out. Never faults.
/// </summary>
public interface IConnectivityProbe
{
    Task<bool> ProbeAsync(CancellationToken cancellation);
}

/// <summary>The probe of a build without network access: always offline.</summary>
public sealed class OfflineConnectivityProbe : IConnectivityProbe
{
    public static readonly OfflineConnectivityProbe Instance = new();

    public Task<bool> ProbeAsync(CancellationToken cancellation) => Task.FromResult(false);
}
