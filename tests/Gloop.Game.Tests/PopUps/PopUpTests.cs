/*
 * Drives pop-ups and their manager on a bare scene, where button clicks are the only player input.
 * Each test builds pop-ups through one helper, opens and closes them by hand or by clicking their
 * buttons, then checks IsOpen, listener counts or the queue. The queue tests also need a manager,
 * and it is built after the pop-ups so that it can find them or be given them. From then on Open
 * and Close on a queued pop-up go through the manager's line, while one that is not queued opens
 * directly.
 */
using Gloop.Engine.UI;
using Gloop.Game.Tests.Elements;
using Gloop.Game.UI.PopUps;

namespace Gloop.Game.Tests.PopUps;

/// <summary>Pop-ups and their manager on a bare scene: callbacks, close listeners and the opening queue.</summary>
public sealed class PopUpTests
{
    /// <summary>
    /// Builds a closed pop-up whose canvas starts disabled, so a test can see whether opening
    /// turned it on. The buttons are added in argument order and the same key may come twice, which
    /// gives two buckets under one key.
    /// </summary>
    private static PopUp MakePopUp(BareScene bare, string name, bool queued = false, params (PopUpButtonEnum Key, bool Closes)[] buttons)
    {
        var obj = bare.Create(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.Enabled = false;
        var popUp = obj.AddComponent<PopUp>();
        popUp.UseCanvasComponent = true;
        popUp.Canvas = canvas;
        popUp.UseButtonsComponent = true;
        popUp.AddToOpeningQueue = queued;
        foreach (var (key, closes) in buttons)
        {
            var button = bare.Create($"{key}", obj.Transform).AddComponent<Button>();
            popUp.Buttons.Add(new PopUpButtonBucket(key, button, closes));
        }

        return popUp;
    }

    /// <summary>A manager authored inside one build, so it is created with its settings in place.</summary>
    private static PopUpManager MakeManager(BareScene bare, Action<PopUpManager> author)
    {
        // Filled in by the build callback below, so Build has to run that callback before it
        // returns.
        PopUpManager manager = null!;
        bare.Scene.Build(() =>
        {
            manager = bare.Create("Manager").AddComponent<PopUpManager>();
            author(manager);
        });
        return manager;
    }

    [Fact]
    public void Only_the_first_callback_of_a_key_runs_until_the_pop_up_closes_and_then_none_does()
    {
        using var bare = new BareScene();
        var popUp = MakePopUp(bare, "P", buttons: (PopUpButtonEnum.Accept, false));
        var calls = new List<string>();
        var button = popUp.GetButton(PopUpButtonEnum.Accept)!;

        // The second callback for Accept is dropped because the key already holds one, so the
        // click adds only "a".
        popUp.SetCallback(PopUpButtonEnum.Accept, () => calls.Add("a")).SetCallback(PopUpButtonEnum.Accept, () => calls.Add("b")).Open();
        button.Click();
        Assert.Equal(new[] { "a" }, calls);

        // Closing clears the callback, so the next click adds nothing and the key is free to take
        // "b" afterwards.
        popUp.Close();
        button.Click();
        Assert.Equal(new[] { "a" }, calls);

        popUp.SetCallback(PopUpButtonEnum.Accept, () => calls.Add("b")).Open();
        button.Click();
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void A_callback_goes_on_the_first_bucket_of_its_key_and_removing_it_takes_it_off_both()
    {
        using var bare = new BareScene();
        // Two buckets share the Accept key, which tells a lookup that stops at the first match
        // apart from a walk over both.
        var popUp = MakePopUp(bare, "P", buttons: new[] { (PopUpButtonEnum.Accept, false), (PopUpButtonEnum.Accept, false) });
        var first = popUp.Buttons[0].Button;
        var second = popUp.Buttons[1].Button;
        // Kept in a variable because removal has to be given the same delegate that was added.
        var a = () => { };

        popUp.SetCallback(PopUpButtonEnum.Accept, a);
        Assert.Equal(1, first.OnClick.ListenerCount);
        Assert.Equal(0, second.OnClick.ListenerCount);

        // The same delegate put on the second button by hand goes too: removal walks every bucket of the key.
        second.OnClick.AddListener(a);
        popUp.RemoveCallback(PopUpButtonEnum.Accept, a, removeFromDict: false);
        Assert.Equal(0, first.OnClick.ListenerCount);
        Assert.Equal(0, second.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_again_and_again_leaves_one_close_listener_per_button_with_or_without_a_canvas(bool useCanvas)
    {
        using var bare = new BareScene();
        var popUp = MakePopUp(bare, "P", buttons: new[] { (PopUpButtonEnum.Accept, true), (PopUpButtonEnum.Decline, false) });
        popUp.UseCanvasComponent = useCanvas;

        // Three opens without a close between them: if each open added its own listener, every
        // button would end with three.
        popUp.Open().Open().Open();

        // Decline does not close the pop-up and still has one listener, so the count does not
        // depend on the closing flag.
        Assert.All(popUp.Buttons, b => Assert.Equal(1, b.Button.OnClick.ListenerCount));
        // With UseCanvasComponent off, the canvas keeps the disabled state the helper gave it.
        Assert.Equal(useCanvas, popUp.Canvas!.Enabled);
    }

    [Fact]
    public void A_button_that_closes_by_itself_runs_its_callback_first_and_one_that_does_not_leaves_the_pop_up_open()
    {
        using var bare = new BareScene();
        var popUp = MakePopUp(bare, "P", buttons: new[] { (PopUpButtonEnum.Accept, true), (PopUpButtonEnum.Info, false) });
        // Each callback records whether the pop-up was still open at the moment it ran. A close
        // that came before the Accept callback would put false in second place.
        var seen = new List<bool>();
        popUp.SetCallback(PopUpButtonEnum.Accept, () => seen.Add(popUp.IsOpen)).SetCallback(PopUpButtonEnum.Info, () => seen.Add(popUp.IsOpen)).Open();

        popUp.GetButton(PopUpButtonEnum.Info)!.Click();
        Assert.True(popUp.IsOpen);
        popUp.GetButton(PopUpButtonEnum.Accept)!.Click();

        Assert.False(popUp.IsOpen);
        Assert.Equal(new[] { true, true }, seen);
        Assert.Null(popUp.GetButton(PopUpButtonEnum.Decline));
    }

    [Fact]
    public void Queued_pop_ups_show_one_after_another_in_the_order_they_were_opened()
    {
        using var bare = new BareScene();
        var a = MakePopUp(bare, "A", queued: true, (PopUpButtonEnum.Accept, true));
        var b = MakePopUp(bare, "B", queued: true, (PopUpButtonEnum.Accept, true));
        var c = MakePopUp(bare, "C", queued: true, (PopUpButtonEnum.Accept, true));
        var free = MakePopUp(bare, "Free");
        // Finding pop-ups on awake needs them to be in the scene already, so the manager is made
        // last.
        var manager = MakeManager(bare, m => m.FindPopUpsOnAwake = true);
        Assert.Equal(new[] { a, b, c, free }, manager.PopUps);

        a.Open();
        b.Open();
        c.Open();
        b.Open(); // opened again while waiting: it keeps its place
        free.Open(); // not queued: shows at once
        // Only the head of the line is shown: a is open, b and c wait, and free never joins the
        // queue.
        Assert.Equal(new[] { true, false, false, true }, new[] { a.IsOpen, b.IsOpen, c.IsOpen, free.IsOpen });
        // The pop-up on show stays at the head of the queue until it closes, and the second
        // b.Open() added no second entry.
        Assert.Equal(new[] { a, b, c }, manager.OpeningQueue);

        a.GetButton(PopUpButtonEnum.Accept)!.Click();
        Assert.Equal(new[] { false, true, false }, new[] { a.IsOpen, b.IsOpen, c.IsOpen });
        // The pop-up opened from the queue has its close listener, so its own button closes it.
        b.GetButton(PopUpButtonEnum.Accept)!.Click();
        Assert.Equal(new[] { false, false, true }, new[] { a.IsOpen, b.IsOpen, c.IsOpen });
        c.Close();
        Assert.Empty(manager.OpeningQueue);

        // A lone queued pop-up leaves the line when it closes, so the next one is not held behind it.
        a.Open();
        a.Close();
        b.Open();
        Assert.True(b.IsOpen);
    }

    [Fact]
    public void A_queued_pop_up_closed_while_waiting_leaves_the_line_without_opening_anything()
    {
        using var bare = new BareScene();
        var a = MakePopUp(bare, "A", queued: true);
        var b = MakePopUp(bare, "B", queued: true);
        var c = MakePopUp(bare, "C", queued: true);
        // Here the manager is handed its pop-ups by hand, and the list order decides which one a
        // lookup returns.
        var manager = MakeManager(bare, m => m.PopUps.AddRange(new[] { a, b, c }));

        a.Open();
        b.Open();
        c.Open();
        // Closing b while a is on show only takes b out of the line. It must not count as the
        // shown pop-up closing, or c would open over a.
        b.Close();
        Assert.True(a.IsOpen);
        Assert.False(b.IsOpen);
        Assert.Equal(new[] { a, c }, manager.OpeningQueue);
        a.Close();
        Assert.True(c.IsOpen);
        Assert.False(b.IsOpen);
        // All three pop-ups keep the default type, so the lookup returns the first in the list. A
        // type that no pop-up has gives null.
        Assert.Same(a, manager.GetPopUp(PopUpEnum.Default));
        Assert.Null(manager.GetPopUp(PopUpEnum.RateUs));
    }
}
