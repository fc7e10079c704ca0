using Gloop.Engine.Audio;
using Gloop.Engine.Input;
using Gloop.Engine.Input.Recording;
using Gloop.Game.Analytics.Reporters;
using Gloop.Game.Player.Adapters;
using Gloop.Game.Tests.Analytics;

namespace Gloop.Game.Tests.Replays;

/// <summary>
/// Every shipped recording is real play: shots, hook pulls, contacts, moving and spinning walls,
/// stars and knobs. Once the first shot has struck (the first press, aim and hook strike make the
/// objects and lists that every later one reuses) and until the level is over, no frame may
/// allocate on the frame thread, apart from a few frames of one-off events: a star picked up (the
/// new count is written as text), a tween started (a star's fly-in, a temporary wall beginning to
/// shake with its break timer, and the frame after, in which new tweens take their first step and
/// the ones they replaced are cleared away), the two frames in which bodies or colliders join the physics or bodies leave it (a
/// temporary wall breaking into its pieces makes their bodies, which meet the world in the next
/// step, as a flung ragdoll's limbs do; a ragdoll cleared away takes its limbs out again), a frame in which a collider gets a new shape (a thrown box
/// that lands goes back to its resting layer), and the two frames in which the slime swallows or
/// spits loot (it takes or leaves the loot's shape, frozen where a stickman stood). Such
/// frames may be at most a tenth of those measured, so a per-frame fault cannot hide among them. What the physics library allocates inside its step is left out: it sizes
/// its pools the first time two bodies meet (see <see cref="Engine.Physics.PhysicsWorld.LibraryAllocatedBytes"/>).
/// Each recording is played three times and a frame counts by its quietest run: play is
/// deterministic, so an allocation the game makes shows in the same frame every time, while the
/// runtime's own one-off allocations (compiling hot code again) do not.
/// </summary>
public sealed class ReplayAllocationTests
{
    /// <summary>Frames left out after the first shot is released, for it to strike and pull.</summary>
    private const int FirstShotFrames = 30;

    private const int Runs = 3;

    /// <summary>Marks a frame of a one-off event (a star, a tween started, bodies joining or leaving, a new shape); such a frame is not counted.</summary>
    private const long EventFrame = -1;

    public static TheoryData<string> Files() => ShippedReplayTests.Files();

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_replay_allocates_nothing_per_frame_while_its_level_is_played(string file)
    {
        var recording = ReplayPlayback.Shipped(file);
        long[]? quietest = null;
        for (var run = 0; run < Runs; run++)
        {
            var perFrame = Play(recording);
            if (quietest is null)
            {
                quietest = perFrame;
                continue;
            }

            Assert.Equal(quietest.Length, perFrame.Length);
            for (var i = 0; i < perFrame.Length; i++) quietest[i] = Math.Min(quietest[i], perFrame[i]);
        }

        var from = (int)recording.Events.First(e => e.Phase == PointerPhase.Up).Frame + FirstShotFrames;
        Assert.True(quietest!.Length > from, $"the level was over after {quietest.Length} frames, too soon to measure");
        var events = Enumerable.Range(from, quietest.Length - from).Count(i => quietest[i] == EventFrame);
        Assert.True(events * 10 <= quietest.Length - from, $"{events} of {quietest.Length - from} frames were one-off events");
        var allocating = Enumerable.Range(from, quietest.Length - from)
            .Where(i => quietest[i] > 0).Select(i => $"frame {i}: {quietest[i]} B").ToList();
        Assert.True(allocating.Count == 0, $"{allocating.Count} frames allocated: {string.Join(", ", allocating.Take(20))}");
    }

    /// <summary>Bytes allocated by each frame of one playback, up to the frame before the level was over.</summary>
    private static long[] Play(InputRecording recording)
    {
        var reporter = new RecordingReporter();
        using var playback = ReplayPlayback.Boot(recording, host =>
        {
            host.Services.Register<IEventReporter>(reporter);
            // With sound, so that the sounds of the shots, strikes and pulls are played (and measured) too.
            host.Audio = new AudioService(new DeviceWithoutSpeakers(), SoundsConfig.Load(host.Content), host.Content.PathOf(SoundsConfig.Folder), host.Log, host.Clock);
        });
        var game = playback.Game;
        var frames = new List<long>((int)recording.LastFrame + 3600);
        var currency = game.Resolve<PlayerAdapter>().PlayerModel.Currency;
        var physics = game.Scene.Physics;
        var loot = game.Resolve<Gloop.Game.Loot.Adapters.LootAdapter>();
        var joinedOrLeft = false;
        var tweened = false;
        var swallowed = false;
        // What the frame starts from, taken just before it runs.
        var stars = 0;
        var bodies = 0;
        var colliders = 0;
        var joinedOrLeftBefore = false;
        var tweenedBefore = false;
        var swallowedBefore = false;
        Gloop.Game.Loot.Models.LootModel? carried = null;
        var tweens = 0L;
        var shapes = 0L;
        var library = 0L;
        var before = 0L;
        var over = playback.Play(recording.LastFrame + 3600, beforeFrame: () =>
        {
            stars = currency.CurrentValue;
            bodies = physics.BodyCount;
            colliders = physics.ColliderCount;
            joinedOrLeftBefore = joinedOrLeft;
            tweenedBefore = tweened;
            swallowedBefore = swallowed;
            carried = loot.CollidedLootModel;
            tweens = game.Scene.Tweens.StartedCount;
            shapes = physics.ShapesBuilt;
            library = physics.LibraryAllocatedBytes;
            before = GC.GetAllocatedBytesForCurrentThread();
        }, afterFrame: () =>
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library);
            if (reporter.Lines.Any(l => l.StartsWith("level_finish", StringComparison.Ordinal))) return false;
            // A star picked up writes the new count as text to the store and to the heads-up display.
            joinedOrLeft = physics.BodyCount != bodies || physics.ColliderCount > colliders;
            // Counted by tweens made, since a new shake of a wall already shaking replaces the old one.
            tweened = game.Scene.Tweens.StartedCount > tweens;
            var reshaped = physics.ShapesBuilt > shapes;
            swallowed = !ReferenceEquals(loot.CollidedLootModel, carried);
            frames.Add(currency.CurrentValue != stars || joinedOrLeft || joinedOrLeftBefore || tweened || tweenedBefore || swallowed || swallowedBefore || reshaped
                ? EventFrame
                : allocated);
            return true;
        });

        Assert.True(over, "the level was not over");
        return frames.ToArray();
    }

    /// <summary>A sound device that takes every sound and plays it nowhere, allocating nothing.</summary>
    private sealed class DeviceWithoutSpeakers : IAudioBackend
    {
        private int _handles;

        public bool IsAvailable => true;

        public int LoadSound(string name, string path) => _handles++;

        public int LoadMusic(string name, string path) => _handles++;

        public void PlaySound(int handle, float volume, float pitch)
        {
        }

        public void PlayMusic(int handle, float volume)
        {
        }

        public void SetMusicVolume(int handle, float volume)
        {
        }

        public void StopMusic(int handle)
        {
        }

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }
}
