using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Gloop.ReplayFinder;

/// <summary>A shot: the aim angle in degrees (0 right, 90 up) and the frames waited after it.</summary>
internal readonly record struct Shot(float Degrees, int WaitFrames);

/// <summary>Frames waited before the first shot, then the shots in order.</summary>
internal sealed record ShotPlan(int SettleFrames, IReadOnlyList<Shot> Shots)
{
    public void Play(Trial trial)
    {
        trial.Wait(SettleFrames);
        foreach (var shot in Shots)
        {
            if (trial.Over) return;
            trial.Shoot(shot.Degrees);
            trial.Wait(shot.WaitFrames);
        }
    }

    public ShotPlan Then(Shot shot) => this with { Shots = Shots.Append(shot).ToArray() };

    public override string ToString() =>
        string.Join(", ", Shots.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Degrees:0}° wait {s.WaitFrames}")));
}

/// <summary>How hard the solver searches: shots, beam, threads.</summary>
internal sealed record SearchOptions
{
    /// <summary>The most shots a plan may have before the search gives up.</summary>
    public int MaxShots { get; init; } = 8;

    /// <summary>Plans kept after each shot to be extended by the next.</summary>
    public int BeamWidth { get; init; } = 5;

    /// <summary>Trials played at once; each runs a whole game of its own.</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>Aim directions tried for every shot, evenly round the circle.</summary>
    public int Directions { get; init; } = 72;

    /// <summary>Frames waited after a shot before the next, each tried.</summary>
    public IReadOnlyList<int> Waits { get; init; } = new[] { 150, 45 };
}

/// <summary>What a search found and what it cost.</summary>
internal sealed record SearchResult(ShotPlan? Plan, int Trials, TimeSpan Elapsed)
{
    public bool Found => Plan is not null;

    public int Shots => Plan?.Shots.Count ?? 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{(Found ? $"{Shots} shot{(Shots == 1 ? "" : "s")}" : "no win")}, {Trials} trials, {Elapsed.TotalSeconds:0.0} s");
}

/// <summary>
/// A beam search over shots. Every candidate is played from the start of the level (the game is
/// deterministic, so the same shots always end the same way, and candidates are independent, so
/// they are played on many threads at once); the few candidates whose slime ends nearest the
/// portal, alive, are extended by one more shot, until one of them wins. Shots are added one at a
/// time, so the first win found has the fewest shots this search can find. Carrying something to
/// throw, props broken and knobs pressed count as progress toward the portal.
/// </summary>
internal sealed class ShotSearch(SearchOptions options, TextWriter log, IProgress<SearchProgress>? progress = null)
{
    private const int SettleFrames = 90;
    private const float KnobBonus = 30f;
    private const float StickmanDownBonus = 8f;

    /// <summary>What carrying a box counts for where stickmen stand, before anything is spat: a shot to spit at one.</summary>
    private const float CarryingAtStickmenBonus = 8f;

    /// <summary>What a plan leads to; <see cref="State"/> tells apart outcomes at one place that can go on differently.</summary>
    private sealed record Outcome(ShotPlan Plan, bool Won, bool Lost, Vector3 Root, float Score, (bool Carrying, int Broken, int Pressed) State);

    /// <summary>How much nearer the portal a slime counts for carrying something to throw, and for each prop broken out of its way.</summary>
    private const float CarryingBonus = 1f;

    private const float BrokenBonus = 4f;

    /// <summary>How much nearer the portal a slime counts for each knob pressed: a knob may lie far from the portal it opens the way to.</summary>
    private const float PressedBonus = 12f;

    public SearchResult Find(int level, string? contentRoot = null) => Find(() => new Trial(level, contentRoot), $"level {level}");

    /// <summary>Searches the game that <paramref name="newTrial"/> starts, afresh for every candidate.</summary>
    public SearchResult Find(Func<Trial> newTrial, string name)
    {
        var clock = Stopwatch.StartNew();
        var trials = 0;
        var angles = Enumerable.Range(0, options.Directions).Select(i => i * 360f / options.Directions).ToArray();
        var beam = new List<ShotPlan> { new(SettleFrames, Array.Empty<Shot>()) };
        for (var depth = 1; depth <= options.MaxShots; depth++)
        {
            var candidates = beam.SelectMany(plan => options.Waits.SelectMany(wait => angles.Select(angle => plan.Then(new Shot(angle, wait))))).ToList();
            var outcomes = new ConcurrentBag<Outcome>();
            var done = 0;
            Parallel.ForEach(candidates, new ParallelOptions { MaxDegreeOfParallelism = options.Threads }, plan =>
            {
                outcomes.Add(Evaluate(newTrial, plan));
                var finished = Interlocked.Increment(ref done);
                progress?.Report(new SearchProgress(name, depth, finished, candidates.Count, trials + finished, clock.Elapsed));
            });
            trials += candidates.Count;

            var won = outcomes.Where(o => o.Won).OrderBy(o => o.Plan.Shots.Sum(s => s.WaitFrames)).ThenBy(o => o.Plan.ToString(), StringComparer.Ordinal).FirstOrDefault();
            if (won is not null)
            {
                trials++;
                return new SearchResult(Trim(newTrial, won.Plan), trials, clock.Elapsed);
            }

            // The parallel bag comes back in any order; sorting fully keeps the beam, and so the
            // plan found, the same from run to run.
            var next = new List<Outcome>();
            foreach (var o in outcomes.Where(o => !o.Lost).OrderBy(o => o.Score).ThenBy(o => o.Plan.ToString(), StringComparer.Ordinal))
            {
                if (next.Any(n => n.State == o.State && Vector3.Distance(n.Root, o.Root) < 0.4f)) continue;
                next.Add(o);
                if (next.Count == options.BeamWidth) break;
            }

            if (next.Count == 0) break;
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name} shot {depth}: {trials} trials, best {next[0].Score:0.00} at ({next[0].Root.X:0.0}, {next[0].Root.Y:0.0}) after {next[0].Plan}"));
            beam = next.Select(o => o.Plan).ToList();
        }

        return new SearchResult(null, trials, clock.Elapsed);
    }

    private static Outcome Evaluate(Func<Trial> newTrial, ShotPlan plan)
    {
        using var trial = newTrial();
        plan.Play(trial);
        var root = trial.Root;
        // A knob still to press is the way on (it opens a gate, often the only one to the portal):
        // the nearest is aimed at first, and each one pressed counts as much as a long way gained.
        var knobs = trial.Knobs.ToList();
        var target = knobs.Where(k => !k.Pressed).Select(k => k.Position).OrderBy(k => Vector3.Distance(root, k)).Cast<Vector3?>().FirstOrDefault() ?? trial.Finish;
        var distance = Vector3.Distance(root, target) - KnobBonus * knobs.Count(k => k.Pressed);
        // A slime that hangs on a wall can shoot from there; one still flying or falling cannot be judged yet.
        // Loot moves count as progress: a stickman out of the way opens a path, a prop in the way is
        // broken by something thrown, a gate opened by a knob; and on a map with stickmen standing a
        // swallowed box is a shot to spit at one (the box ridden back on the hook, then fired at its
        // target). Only the first box counts, before anything is spat: a box spat so that it comes back
        // to be swallowed again would otherwise look like progress for ever.
        var carrying = trial.Carrying;
        var atStickmen = carrying && trial.StickmenDown == 0 && trial.StickmenStanding > 0 && trial.Spits == 0;
        var broken = trial.Broken;
        var pressed = trial.Pressed;
        var carried = atStickmen ? CarryingAtStickmenBonus : carrying ? CarryingBonus : 0f;
        var score = distance + (trial.Attached ? 0f : 2f) - carried - BrokenBonus * broken - PressedBonus * pressed
                    - StickmanDownBonus * trial.StickmenDown;
        return new Outcome(plan, trial.Won, trial.Lost, root, score, (carrying, broken, pressed));
    }

    /// <summary>Cuts the wait after the last shot to what the win needed.</summary>
    private static ShotPlan Trim(Func<Trial> newTrial, ShotPlan plan)
    {
        using var trial = newTrial();
        trial.Wait(plan.SettleFrames);
        for (var i = 0; i < plan.Shots.Count; i++)
        {
            trial.Shoot(plan.Shots[i].Degrees);
            if (i < plan.Shots.Count - 1)
            {
                trial.Wait(plan.Shots[i].WaitFrames);
                continue;
            }

            var waited = 0;
            while (!trial.Won && waited < plan.Shots[i].WaitFrames)
            {
                trial.Tick();
                waited++;
            }

            var shots = plan.Shots.ToArray();
            shots[i] = shots[i] with { WaitFrames = waited };
            return plan with { Shots = shots };
        }

        return plan;
    }
}

/// <summary>Where a search stands: the shot it is trying, trials of that shot done, trials in all.</summary>
internal readonly record struct SearchProgress(string Name, int Shot, int Done, int Of, int Trials, TimeSpan Elapsed);
