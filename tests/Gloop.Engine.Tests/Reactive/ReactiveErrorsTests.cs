/*
 * Checks that an exception thrown in an R3 subscriber reaches the engine's log without ending that
 * subscription or blocking its neighbours. The handler belongs to the whole process, so the test
 * saves the current one, installs its own and restores the saved one in a finally block. Its
 * collection keeps it from running beside other tests.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Reactive;
using Gloop.Engine.Tests.Storage;
using R3;

namespace Gloop.Engine.Tests.Reactive;

/// <summary>Tests that replace R3's process-wide error handler run alone.</summary>
[CollectionDefinition(nameof(GlobalReactiveHandler), DisableParallelization = true)]
public sealed class GlobalReactiveHandler
{
}

[Collection(nameof(GlobalReactiveHandler))]
public class ReactiveErrorsTests
{
    [Fact]
    public void A_throwing_subscriber_is_logged_keeps_its_subscription_and_does_not_stop_the_others()
    {
        var log = new RecordingLog();
        log.Log.Enabled = false; // the game mutes its own log; this must still get through
        var previous = ObservableSystem.GetUnhandledExceptionHandler();
        ReactiveErrors.Install(log.Log);
        try
        {
            var property = new ReactiveProperty<int>(0);
            var calls = 0;
            var after = new List<int>();
            // Skip(1) drops the initial 0, so the counter sees only the two assignments.
            property.Skip(1).Subscribe(v =>
            {
                calls++;
                if (v == 1) throw new InvalidOperationException("boom on 1");
            });
            property.Skip(1).Subscribe(after.Add);

            property.Value = 1;
            property.Value = 2;

            // A count of 2 shows that the subscriber was still attached after throwing on 1.
            Assert.Equal(2, calls);
            Assert.Equal(new[] { 1, 2 }, after);
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("boom on 1", line.Message);
        }
        finally
        {
            ObservableSystem.RegisterUnhandledExceptionHandler(previous);
        }
    }
}
