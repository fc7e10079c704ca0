/*
 * Checks when and in what order the engine calls a behaviour's callbacks: over a frame, in a
 * prefab batch, on activation and deactivation, on destruction and on scene reload. Each Probe
 * writes its id and the callback's name into a journal list, which probes in one test share so
 * that the order between objects shows too. Tests usually clear the journal after the setup steps
 * and compare the whole list, so an extra, missing or misplaced callback fails them. Load supplies
 * a host with one empty scene.
 */
using Gloop.Engine.Scene;

namespace Gloop.Engine.Tests.SceneGraph;

public class LifecycleTests
{
    /// <summary>Writes every callback it receives into a shared journal.</summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Journal { get; set; } = new();
        public string Id { get; set; } = "";
        public Action? WhenAwake { get; set; }
        public Action? WhenEnabled { get; set; }

        protected internal override void Awake()
        {
            // The entry is written before the hook runs, so anything the hook triggers appears
            // after it in the journal.
            Journal.Add($"{Id}.Awake");
            WhenAwake?.Invoke();
        }

        protected internal override void OnEnable()
        {
            Journal.Add($"{Id}.OnEnable");
            WhenEnabled?.Invoke();
        }

        protected internal override void Start() => Journal.Add($"{Id}.Start");
        protected internal override void FixedUpdate() => Journal.Add($"{Id}.FixedUpdate");
        protected internal override void Update() => Journal.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
    }

    private static (GameHost host, Gloop.Engine.Scene.Scene scene) Load()
    {
        var host = TestHost.Create();
        host.Scenes.Register(0, _ => { });
        return (host, host.Scenes.LoadScene(0));
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_start_update_and_late_update()
    {
        var (host, scene) = Load();
        var journal = new List<string>();
        var obj = scene.CreateObject("a");
        var probe = new Probe { Id = "a", Journal = journal };
        obj.AddComponent(probe);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);
        journal.Clear();

        // One tick of 0.02 s is long enough for one fixed step, as the second tick shows.
        host.Tick(0.02f);
        // Not started yet when the fixed step ran, so the first fixed update waits for the next frame.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, journal);
        journal.Clear();

        host.Tick(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Components_built_in_a_batch_are_created_after_the_whole_copy_exists()
    {
        var (_, scene) = Load();
        var journal = new List<string>();
        // The "built" entries mark when each part of the copy is finished, which proves that no
        // Awake runs while the builder is still working.
        var prefab = new Prefab("thing", root =>
        {
            root.AddComponent(new Probe { Id = "root", Journal = journal });
            journal.Add("built root");
            var child = root.Scene.CreateObject("child", root.Transform);
            child.AddComponent(new Probe { Id = "child", Journal = journal });
            journal.Add("built child");
        });

        // The hook gets both components after the build and before any Awake, so values set there
        // are ready when Awake runs.
        scene.Instantiate(prefab, beforeAwake: components => journal.Add($"inject {components.Count}"));

        Assert.Equal(new[]
        {
            "built root", "built child", "inject 2",
            "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable",
        }, journal);
    }

    [Fact]
    public void Inactive_objects_are_created_when_first_activated_and_children_follow_their_parent()
    {
        var (host, scene) = Load();
        var journal = new List<string>();
        var parent = scene.CreateObject("parent");
        // The parent is off before the child exists, so the child is inactive in the hierarchy
        // though it was never switched off itself, and adding the probe calls nothing.
        parent.SetActive(false);
        var child = scene.CreateObject("child", parent.Transform);
        child.AddComponent(new Probe { Id = "child", Journal = journal });
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, journal);
        journal.Clear();

        parent.SetActive(false);
        // The tick shows that an object under an inactive parent gets no updates; OnDisable came
        // from SetActive itself.
        host.Tick(0.02f);
        Assert.Equal(new[] { "child.OnDisable" }, journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_runs_disable_then_destroy()
    {
        var (host, scene) = Load();
        var journal = new List<string>();
        var obj = scene.CreateObject("a");
        obj.AddComponent(new Probe { Id = "a", Journal = journal });
        // Ticks of 0.005 s are too short to reach a fixed step in this test, which keeps
        // FixedUpdate out of the journal.
        host.Tick(0.005f);
        journal.Clear();

        scene.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        host.Tick(0.005f);

        // The object still gets its full last frame, and only then is it disabled and destroyed.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(obj.IsDestroyed);
        Assert.DoesNotContain(obj, scene.RootObjects);
    }

    [Fact]
    public void Loading_the_scene_again_tears_down_every_object_and_builds_afresh()
    {
        var host = TestHost.Create();
        var journal = new List<string>();
        // Numbers each build, so b1 and b2 tell the probe of the old scene from that of the new
        // one.
        var builds = 0;
        host.Scenes.Register(0, s =>
        {
            builds++;
            s.CreateObject("obj").AddComponent(new Probe { Id = $"b{builds}", Journal = journal });
        });
        var first = host.Scenes.LoadScene(0);
        host.Tick(0.005f);
        journal.Clear();

        // Only requests the load: the old scene stays active until the next tick swaps it.
        host.Scenes.LoadSceneAsync(0);
        Assert.Same(first, host.Scenes.Active);
        host.Tick(0.005f);

        Assert.NotSame(first, host.Scenes.Active);
        Assert.True(first.IsUnloaded);
        // The old scene finishes its frame before it is torn down, and the new one is built after
        // that. Its probe is awake and enabled but has no Start or Update yet, since the frame's
        // updates are over.
        Assert.Equal(new[] { "b1.Update", "b1.LateUpdate", "b1.OnDisable", "b1.OnDestroy", "b2.Awake", "b2.OnEnable" }, journal);
    }

    [Fact]
    public void Disabled_behaviours_are_not_updated_and_start_on_their_first_enable()
    {
        var (host, scene) = Load();
        var journal = new List<string>();
        // Enabled is cleared before the component is added, so Awake runs but OnEnable and Start
        // wait.
        var probe = new Probe { Id = "a", Journal = journal, Enabled = false };
        scene.CreateObject("a").AddComponent(probe);
        host.Tick(0.005f);
        Assert.Equal(new[] { "a.Awake" }, journal);
        journal.Clear();

        probe.Enabled = true;
        host.Tick(0.005f);
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_switched_off_by_a_callback_of_its_own_activation_leaves_the_rest_for_the_next_activation(bool inAwake)
    {
        var (_, scene) = Load();
        var journal = new List<string>();
        var obj = scene.CreateObject("obj");
        // Keeps the object off while both probes are added, so one later SetActive call activates
        // them together, in the order they were added.
        obj.SetActive(false);
        var first = new Probe { Id = "a", Journal = journal };
        var second = new Probe { Id = "b", Journal = journal };
        obj.AddComponent(first);
        obj.AddComponent(second);
        if (!inAwake)
        {
            // Both created once, then switched off, so the next activation only enables them.
            obj.SetActive(true);
            obj.SetActive(false);
            journal.Clear();
        }

        void SwitchOff() => obj.SetActive(false);
        // The hook sits on the first component, so the object goes off while the second is still
        // waiting its turn.
        if (inAwake) first.WhenAwake = SwitchOff;
        else first.WhenEnabled = SwitchOff;
        obj.SetActive(true);

        // The second component is neither created nor enabled while its object is off.
        Assert.Equal(inAwake ? new[] { "a.Awake" } : new[] { "a.OnEnable", "a.OnDisable" }, journal);
        // EnabledCalled must stay false for the skipped component, or a later deactivation could
        // treat it as enabled.
        Assert.False(second.EnabledCalled);
        journal.Clear();

        // Without this, a hook left on OnEnable would switch the object off again during the next
        // activation.
        first.WhenAwake = null;
        first.WhenEnabled = null;
        obj.SetActive(true);
        // Awake runs once per component. In the Awake case the first probe only needs enabling,
        // while the second still needs both calls; in the other case both were created earlier.
        Assert.Equal(inAwake ? new[] { "a.OnEnable", "b.Awake", "b.OnEnable" } : new[] { "a.OnEnable", "b.OnEnable" }, journal);
    }

    [Fact]
    public void An_object_of_the_persistent_scene_destroyed_through_the_active_scene_leaves_its_own_scene()
    {
        var (host, scene) = Load();
        var journal = new List<string>();
        var kept = host.Scenes.Persistent.CreateObject("kept");
        kept.AddComponent(new Probe { Id = "kept", Journal = journal });
        host.Tick(0.02f);
        journal.Clear();

        // Called on the active scene although the object belongs to the persistent one; the object
        // must still leave its own scene's root list.
        scene.Destroy(kept);
        host.Tick(0.02f);
        // The second tick would add further entries if the persistent scene still updated the
        // destroyed object.
        host.Tick(0.02f);

        Assert.True(kept.IsDestroyed);
        Assert.DoesNotContain(kept, host.Scenes.Persistent.RootObjects);
        Assert.Equal(new[] { "kept.FixedUpdate", "kept.Update", "kept.LateUpdate", "kept.OnDisable", "kept.OnDestroy" }, journal);
    }
}
