/*
 * Drives an animator through a small state machine and checks name hashing, triggers, direct play,
 * disabling and timed events. Apart from the hash tests, each test takes its host and animator
 * from Stickman, then sets triggers or calls Play and advances time with host ticks. Triggers take
 * effect during a tick, whereas Play changes the state at once.
 */
using Gloop.Engine.Rendering;

namespace Gloop.Engine.Tests.Rendering;

public class AnimatorTests
{
    [Theory]
    // FNV-1a of the UTF-8 bytes: the same numbers in every run, so hashes can be authored and stored.
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("foobar", -1080231576)]
    [InlineData("Fly", 578550402)]
    [InlineData("é", 513665217)]
    public void String_to_hash_is_a_fixed_32_bit_function_of_the_name(string name, int expected)
    {
        // The result is signed, so hashes with the top bit set come out negative. "é" takes two
        // bytes in UTF-8, so hashing characters instead of bytes would fail here.
        Assert.Equal(expected, Animator.StringToHash(name));
    }

    [Fact]
    public void Long_names_hash_the_same_way_as_short_ones()
    {
        // Past the stack buffer the bytes come from the heap; the function must not change.
        Assert.Equal(-1761527563, Animator.StringToHash(new string('x', 300)));
        Assert.NotEqual(Animator.StringToHash("Hit"), Animator.StringToHash("hit"));
    }

    /// <summary>
    /// Walk loops, Turn plays once and returns to Walk, and Hit plays once with no successor. A
    /// transition lists the source state, the trigger and the target; a null source matches any
    /// state. The order of the states matters, because the event test picks them by index.
    /// </summary>
    private static (GameHost host, Animator animator) Stickman()
    {
        var host = TestHost.Create();
        host.Scenes.Register(0, _ => { });
        var scene = host.Scenes.LoadScene(0);
        var animator = scene.CreateObject("Stickman").AddComponent<Animator>();
        animator.Controller = new AnimatorController("Stickman")
            .AddState("Walk", length: 1f, loop: true)
            .AddState("Turn", length: 0.5f, next: "Walk")
            .AddState("Hit", length: 0.4f)
            .AddTransition("Walk", "Turn", "Turn")
            .AddTransition(null, "Die", "Hit");
        // A zero-length tick runs one frame without moving the clip, so tests begin at time 0 in
        // Walk.
        host.Tick(0f);
        return (host, animator);
    }

    [Fact]
    public void Starts_in_the_default_state_and_triggers_follow_transitions()
    {
        var (host, animator) = Stickman();
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetTrigger(Animator.StringToHash("Turn"));
        host.Tick(0.1f);
        Assert.Equal("Turn", animator.CurrentStateName);
        // Taking the transition uses the trigger up; otherwise it would fire again on the return
        // to Walk.
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Turn")));

        // A non-looping state with a next state moves on when it has played out.
        host.Tick(0.3f);
        // Two ticks of 0.3 exceed Turn's length of 0.5.
        host.Tick(0.3f);
        Assert.Equal("Walk", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_without_a_transition_from_the_current_state_waits_until_one_exists()
    {
        var (host, animator) = Stickman();
        animator.Play("Hit");
        // No transition leads from Hit on "Turn", so the trigger stays set until Walk is playing
        // again.
        animator.SetTrigger("Turn");
        host.Tick(0.1f);
        Assert.Equal("Hit", animator.CurrentStateName);

        animator.Play("Walk");
        host.Tick(0.1f);
        Assert.Equal("Turn", animator.CurrentStateName);
    }

    [Fact]
    public void Transitions_from_any_state_and_play_by_hash()
    {
        var (host, animator) = Stickman();
        // The second argument is the normalized start time: 0.5 begins halfway through the clip,
        // with no tick needed.
        animator.Play(Animator.StringToHash("Turn"), 0.5f);
        Assert.Equal("Turn", animator.CurrentStateName);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);

        animator.SetTrigger("Die");
        // Turn has no "Die" transition of its own; the one with the null source applies.
        host.Tick(0.1f);
        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.Equal(Animator.StringToHash("Hit"), animator.CurrentStateHash);
    }

    [Fact]
    public void Playing_an_unknown_state_changes_nothing()
    {
        var (_, animator) = Stickman();

        animator.Play("Fly");

        Assert.Equal("Walk", animator.CurrentStateName);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_keeps_its_triggers()
    {
        var (host, animator) = Stickman();
        animator.Enabled = false;
        animator.SetTrigger("Turn");
        // Half a second passes on the host, but neither the clip time nor the pending trigger
        // moves until the animator is enabled.
        host.Tick(0.5f);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime);

        animator.Enabled = true;
        host.Tick(0.1f);
        Assert.Equal("Turn", animator.CurrentStateName);
    }

    [Fact]
    public void Events_fire_once_per_pass_of_their_point()
    {
        var (host, animator) = Stickman();
        var halfway = 0;
        var ends = 0;
        // Index 0 is Walk, whose length of 1 makes normalized time equal to seconds; index 2 is
        // Hit.
        animator.Controller!.States[0].AddEvent(0.5f, () => halfway++);
        animator.Controller.States[2].AddEvent(1f, () => ends++);

        host.Tick(0.25f);
        host.Tick(0.2f);
        // The clip stands at 0.45 here, and the next tick takes it to 0.55.
        Assert.Equal(0, halfway);
        host.Tick(0.1f); // passes 0.5
        Assert.Equal(1, halfway);
        for (var i = 0; i < 4; i++) host.Tick(0.25f); // passes 1.5 of the next loop
        Assert.Equal(2, halfway);

        animator.Play("Hit");
        // One second runs well past Hit's 0.4, and the end event must not repeat while the
        // finished state is held.
        for (var i = 0; i < 10; i++) host.Tick(0.1f);
        Assert.Equal(1, ends);
    }
}
