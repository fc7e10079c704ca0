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
/// nearest the portal, alive, are extended by one more shot, until one of them wins.
/// </summary>
internal static class ShotSearch
{
    private const int SettleFrames = 90;
    private const int MaxShots = 8;
    private const int BeamWidth = 6;
    private const float StickmanDownBonus = 8f;
    private const float CarryingBonus = 8f;
    private static readonly int[] Waits = { 150, 90, 45 };
    private static readonly float[] Angles = Enumerable.Range(0, 72).Select(i => i * 5f).ToArray();

    private sealed record Outcome(ShotPlan Plan, bool Won, bool Lost, Vector3 Root, float Score);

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
                if (next.Any(n => Vector3.Distance(n.Root, o.Root) < 0.4f)) continue;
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
        // Loot moves count as progress: a stickman out of the way opens a path, and on a map with
        // stickmen standing a swallowed box is a shot to spit at one (the box ridden back on the hook,
        // then fired at its target). Only the first box counts, before anything is spat: a box spat so
        // that it comes back to be swallowed again would otherwise look like progress for ever.
        var carrying = trial.Carrying && trial.StickmenDown == 0 && trial.StickmenStanding > 0 && trial.Spits == 0;
        var score = distance + (trial.Attached ? 0f : 2f) - StickmanDownBonus * trial.StickmenDown - (carrying ? CarryingBonus : 0f);
        return new Outcome(plan, trial.Won, trial.Lost, root, score);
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
