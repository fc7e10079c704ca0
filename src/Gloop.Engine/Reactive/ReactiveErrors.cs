using Gloop.Engine.Diagnostics;
using R3;

namespace Gloop.Engine.Reactive;

/// <summary>
/// Where exceptions thrown by subscribers go. R3 hands such an exception to its global
/// unhandled-exception handler and keeps the subscription alive; this handler writes it to the
/// engine log, which the game's log switch does not silence, so a failing subscriber is never
/// lost without a trace.
/// </summary>
public static class ReactiveErrors
{
    /// <summary>Registers the handler for the whole process; a later call replaces an earlier one.</summary>
    public static void Install(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        ObservableSystem.RegisterUnhandledExceptionHandler(exception =>
            log.System(LogLevel.Error, $"Unhandled exception in a subscriber: {exception}"));
    }
}
