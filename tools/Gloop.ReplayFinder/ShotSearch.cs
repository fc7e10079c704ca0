using System.Collections.Concurrent;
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

/// <summary>
/// A beam search over shots. Every candidate is played from the start of the level (the game is
/// deterministic, so the same shots always end the same way); the few candidates whose slime ends
/// nearest the portal, alive, are extended by one more shot, until one of them wins. Carrying
/// something to throw, props broken and knobs pressed count as progress toward the portal.
/// </summary>
internal static class ShotSearch
{
    private const int SettleFrames = 90;
    private const int MaxShots = 8;
    private const int BeamWidth = 5;
    private static readonly int[] Waits = { 150, 45 };
    private static readonly float[] Angles = Enumerable.Range(0, 72).Select(i => i * 5f).ToArray();

    /// <summary>What a plan leads to; <see cref="State"/> tells apart outcomes at one place that can go on differently.</summary>
    private sealed record Outcome(ShotPlan Plan, bool Won, bool Lost, Vector3 Root, float Score, (bool Carrying, int Broken, int Pressed) State);

    /// <summary>How much nearer the portal a slime counts for carrying something to throw, and for each prop broken out of its way.</summary>
    private const float CarryingBonus = 1f;

    private const float BrokenBonus = 4f;

    /// <summary>How much nearer the portal a slime counts for each knob pressed: a knob may lie far from the portal it opens the way to.</summary>
    private const float PressedBonus = 12f;

    public static ShotPlan? Find(int level, TextWriter log)
    {
        var beam = new List<ShotPlan> { new(SettleFrames, Array.Empty<Shot>()) };
        for (var depth = 1; depth <= MaxShots; depth++)
        {
            var candidates = beam.SelectMany(plan => Waits.SelectMany(wait => Angles.Select(angle => plan.Then(new Shot(angle, wait))))).ToList();
            var outcomes = new ConcurrentBag<Outcome>();
            Parallel.ForEach(candidates, new ParallelOptions { MaxDegreeOfParallelism = 8 }, plan => outcomes.Add(Evaluate(level, plan)));

            var won = outcomes.Where(o => o.Won).OrderBy(o => o.Plan.Shots.Sum(s => s.WaitFrames)).FirstOrDefault();
            if (won is not null) return Trim(level, won.Plan);

            var next = new List<Outcome>();
            foreach (var o in outcomes.Where(o => !o.Lost).OrderBy(o => o.Score))
            {
                if (next.Any(n => n.State == o.State && Vector3.Distance(n.Root, o.Root) < 0.4f)) continue;
                next.Add(o);
                if (next.Count == BeamWidth) break;
            }

            if (next.Count == 0) return null;
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {level} depth {depth}: best {next[0].Score:0.00} at {next[0].Root} after {next[0].Plan}"));
            beam = next.Select(o => o.Plan).ToList();
        }

        return null;
    }

    private static Outcome Evaluate(int level, ShotPlan plan)
    {
        using var trial = new Trial(level);
        plan.Play(trial);
        var root = trial.Root;
        var distance = Vector3.Distance(root, trial.Finish);
        // A slime that hangs on a wall can shoot from there; one still flying or falling cannot be judged yet.
        // A prop in the way is broken by something thrown, a gate opened by a knob: carrying a box or a stickman,
        // every prop broken and every knob pressed count as progress.
        var carrying = trial.Carrying;
        var broken = trial.Broken;
        var pressed = trial.Pressed;
        var score = distance + (trial.Attached ? 0f : 2f) - (carrying ? CarryingBonus : 0f) - BrokenBonus * broken - PressedBonus * pressed;
        return new Outcome(plan, trial.Won, trial.Lost, root, score, (carrying, broken, pressed));
    }

    /// <summary>Cuts the wait after the last shot to what the win needed.</summary>
    private static ShotPlan Trim(int level, ShotPlan plan)
    {
        using var trial = new Trial(level);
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
