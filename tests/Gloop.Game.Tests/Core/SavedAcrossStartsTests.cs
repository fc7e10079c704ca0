/*
 * Checks that currency saved by one game host is read back by the next through a shared temporary
 * folder, and that damaged save text leads to default values. The tests build a file store on the
 * folder, step a host two frames and read the outcome from resolved objects. xUnit creates a new
 * instance for each test case, so no case sees another's folder, which Dispose deletes.
 */
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Storage;
using Gloop.Game.Core.Data;
using Gloop.Game.Player.Adapters;
using Gloop.Game.UI.Windows;
using Gloop.Game.UI.Windows.Arguments;
using Gloop.Game.UI.Windows.Managers;

namespace Gloop.Game.Tests.Core;

/// <summary>Two separate starts of the game on one data folder, each with its own file store.</summary>
public class SavedAcrossStartsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gloop-starts-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Currency_saved_in_one_start_is_loaded_and_shown_by_the_next()
    {
        using (var first = new GameTestHost(new FileKeyValueStore(_data, new Log())))
        {
            first.Step(2);
            var model = first.Resolve<PlayerAdapter>().PlayerModel;
            // What a collected star does: one more coin, saved at once.
            model.StarShapeAction!.Invoke();
            model.StarShapeAction!.Invoke();
            Assert.Equal(2, model.Currency.Value);
        }

        // The first host is disposed by now and this store is a new object, so the two starts
        // share only the folder.
        using var second = new GameTestHost(new FileKeyValueStore(_data, new Log()));
        second.Step(2);

        Assert.Equal(2, second.Resolve<PlayerAdapter>().PlayerModel.Currency.Value);
        var hud = second.Resolve<WindowsManager>().GetWindow<HudWindow, HudWindowArguments>();
        Assert.Equal("2", hud!.CurrencyCountText.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"version\": 1, \"ints\": { \"Level\": ")]
    [InlineData("\u0000\u0001garbage")]
    public void A_truncated_or_garbled_save_starts_from_defaults_with_one_log_line(string damaged)
    {
        // The damaged text has to be in place under the store's default file name before the host
        // starts on it.
        File.WriteAllText(Path.Combine(_data, FileKeyValueStore.DefaultFileName), damaged);
        var log = new Log();
        var lines = new List<string>();
        log.AddSink((_, message) => lines.Add(message));

        using var game = new GameTestHost(new FileKeyValueStore(_data, log));
        game.Step(2);

        Assert.Equal(0, game.Resolve<PlayerAdapter>().PlayerModel.Currency.Value);
        Assert.Single(lines, l => l.Contains("damaged", StringComparison.OrdinalIgnoreCase));
        // A missing entry would also leave the out value at 0, so the returned true is what shows
        // that Currency can be loaded again.
        Assert.True(game.Resolve<DataManager>().TryLoad<int>("Currency", out var currency));
        Assert.Equal(0, currency);
    }
}
