using System.Runtime.CompilerServices;
using Gloop.Engine;

namespace Gloop.Game.Analytics.Reporters;

/// <summary>
/// The analytics service of the platform the game runs on, one per engine host. The platform
/// installs its reporter before the game boots; without one, analytics is switched off.
/// </summary>
public static class AnalyticsSdk
{
    private static readonly ConditionalWeakTable<GameHost, IEventReporter> Reporters = new();

    public static void Install(GameHost host, IEventReporter reporter) => Reporters.AddOrUpdate(host, reporter);

    /// <summary>The host's reporter, or null when the platform has none.</summary>
    public static IEventReporter? ReporterOf(GameHost host) => Reporters.TryGetValue(host, out var reporter) ? reporter : null;
}
