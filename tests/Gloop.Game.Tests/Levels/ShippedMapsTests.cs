using System.Numerics;
using Gloop.Engine.Content;
using Gloop.Game.Levels.Configs;
using Gloop.Game.Loot.Configs;
using Gloop.Game.Loot.Prefabs;
using Gloop.Game.Walls.Configs;
using Gloop.Game.Walls.Models;

namespace Gloop.Game.Tests.Levels;

/// <summary>The maps and level configuration shipped in <c>content/</c>.</summary>
public class ShippedMapsTests
{
    /// <summary>The slime's radius: it stops this far from the surface its hook struck.</summary>
    private const float SlimeRadius = 0.5f;

    /// <summary>The slime wins when it passes this close to the finish point.</summary>
    private const float PortalReach = 1.5f;

    /// <summary>The slime enters a pipe when it passes this close to the entrance: the trigger's radius and its own.</summary>
    private const float PipeReach = PipePrefab.TriggerRadius + SlimeRadius;

    /// <summary>The slime's mass: a pipe's exit impulse over it is the speed it leaves the pipe at.</summary>
    private const float SlimeMass = 10f;

    /// <summary>How long the flight out of a pipe is followed, in steps of <see cref="FlightStep"/> seconds.</summary>
    private const float FlightSeconds = 1.2f;

    private const float FlightStep = 0.1f;

    /// <summary>The slime presses a knob it gets this close to.</summary>
    private const float KnobReach = 1.5f;

    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private static readonly string ContentRoot = FindContent();

    private static readonly ContentLibrary Content = new(ContentRoot);

    private static readonly IReadOnlyList<MapConfig> Maps = MapConfigLoader.LoadAll(Content);

    /// <summary>
    /// How far the hook reaches at the slime's starting level: the aim ray's range from the
    /// calculator settings plus 2, less a unit of margin so that no shot needs a perfect aim.
    /// </summary>
    private static readonly float HookReach = StartingHookRange() + 2f - 1f;

    public static TheoryData<int> MapIndices
    {
        get
        {
            var data = new TheoryData<int>();
            for (var i = 0; i < Maps.Count; i++) data.Add(i);
            return data;
        }
    }

    [Fact]
    public void There_are_twenty_maps_or_more_and_the_first_pass_plays_them_all()
    {
        var config = LevelsConfigurationSO.Load(Content, Maps.Count);

        // Twenty maps at least, and every one of them played in the first pass.
        Assert.InRange(Maps.Count, 20, int.MaxValue);
        Assert.Equal(Maps.Count, config.LevelsCount);
    }

    [Fact]
    public void Together_the_maps_use_every_wall_type_and_moving_and_spinning_walls()
    {
        var walls = Maps.SelectMany(m => m.Walls).ToList();

        Assert.Equal(Enum.GetValues<WallType>().ToHashSet(), walls.Select(w => w.Type).ToHashSet());
        Assert.Contains(walls, w => w.Movement is not null);
        Assert.Contains(walls, w => w.Spin is not null);
        Assert.Contains(Maps, m => m.FinishPoint.Mirrored);
    }

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void Spawn_and_finish_are_clear_of_every_wall(int index)
    {
        var map = Maps[index];
        foreach (var wall in map.Walls.Where(w => w.Movement is null && w.Spin is null))
        {
            var box = new Box(wall.Position, wall.Size, wall.Angle);
            Assert.False(box.Contains(map.SpawnPoint, SlimeRadius), $"{map.SourceFile}: the spawn point is inside a {wall.Type} wall at {wall.Position}");
            Assert.False(box.Contains(map.FinishPoint.Position, SlimeRadius), $"{map.SourceFile}: the finish point is inside a {wall.Type} wall at {wall.Position}");
        }
    }

    /// <summary>A chain of hook shots and pipe rides (see <see cref="IsReachable"/>) takes the slime from the spawn to the finish.</summary>
    [Theory]
    [MemberData(nameof(MapIndices))]
    public void The_finish_is_reachable_with_the_hook(int index)
    {
        var map = Maps[index];
        Assert.True(IsReachable(map), $"{map.SourceFile}: no chain of hook shots of at most {HookReach} units (and pipe rides) reaches the finish point {map.FinishPoint.Position}");
    }

    private const string PipeUp = """{ "kind": "Pipe", "position": [0, 0], "path": [[0, 1], [-8, 1], [-8, 15.5], [-6, 15.5]], "duration": 1, "force": 120 }""";

    private const string PipeDown = """{ "kind": "Pipe", "position": [0, 0], "path": [[-6, 15.5], [-8, 15.5], [-8, 1], [0, 1]], "duration": 1, "force": 120 }""";

    private const string Gate = """, { "id": "gate", "type": "Slick", "position": [0, 4], "size": [12, 1] }""";

    private const string KnobOnTheFloor = """{ "kind": "Knob", "position": [3, 0], "opens": "gate", "direction": [0, -0.25], "openWallDirection": [0, 20] }""";

    private const string KnobOverTheGate = """{ "kind": "Knob", "position": [3, 10], "opens": "gate", "direction": [0, -0.25], "openWallDirection": [0, 20] }""";

    private const string PipeOutOfReach = """{ "kind": "Pipe", "position": [0, 0], "path": [[9, 19.5], [-8, 19.5], [-8, 15.5], [-6, 15.5]], "duration": 1, "force": 120 }""";

    [Theory]
    [InlineData("[0, 8]", "", "", true)]
    [InlineData("[0, 15]", "", "", false)]
    [InlineData("[0, 8]", ", { \"type\": \"Slick\", \"position\": [0, 4], \"size\": [12, 1] }", "", false)]
    [InlineData("[0, 15]", ", { \"type\": \"Freeze\", \"position\": [0, 17], \"size\": [4, 1] }", "", true)]
    [InlineData("[0, 15]", ", { \"type\": \"Damaging\", \"position\": [0, 17], \"size\": [4, 1] }", "", false)]
    // A pipe whose entrance the slime starts at flings it right, high over the ledge, past the finish.
    [InlineData("[0, 15]", "", PipeUp, true)]
    // The same flight strikes a wall before it gets there.
    [InlineData("[0, 15]", ", { \"type\": \"Slick\", \"position\": [-3, 15], \"size\": [1, 4] }", PipeUp, false)]
    // A pipe counts only once the slime can reach its entrance.
    [InlineData("[0, 15]", "", PipeOutOfReach, false)]
    // The far end of a pipe is capped until it has been ridden: this one's far end is at the spawn.
    [InlineData("[0, 15]", "", PipeDown, false)]
    // A knob the slime gets to slides its gate away; one out of reach does not.
    [InlineData("[0, 8]", Gate, KnobOnTheFloor, true)]
    [InlineData("[0, 8]", Gate, KnobOverTheGate, false)]
    public void The_reach_search_follows_hook_shots_and_pipes_and_stops_at_walls(string finish, string extraWall, string pipe, bool reachable)
    {
        using var content = new TempContent().Write("levels/fixture.json", $$"""
            {
              "spawn": [0, 1], "finish": { "position": {{finish}} }, "camera": { "min": [-10, -2], "max": [10, 20] },
              "walls": [
                { "type": "Freeze", "position": [0, -0.5], "size": [10, 1] },
                { "type": "Freeze", "position": [0, 9.5], "size": [6, 1] }{{extraWall}}
              ],
              "loot": [{{pipe}}]
            }
            """);
        var map = MapConfigLoader.Load(content.Library, "levels/fixture.json");

        Assert.Equal(reachable, IsReachable(map));
    }

    /// <summary>
    /// A search over hook shots: from the spawn, the slime can hook any surface of a wall that
    /// holds it (Freeze or Temp) within reach along a line no wall blocks; moving and spinning
    /// walls can be hooked wherever they pass but are not counted as obstacles, since the player
    /// can wait for them. A wall blocks shots through itself, so the slime hanging under a ledge
    /// cannot hook the top of that ledge. A shot that ends at or passes a pipe's entrance carries
    /// the slime to the far end and flings it out along the last stretch of the path: every point
    /// of that flight, until it strikes a wall, is reached too (the hook can be fired from any of
    /// them); once ridden, the pipe takes the slime back the same way from its far end. A knob the
    /// slime gets to takes the wall it opens out of the way. The map is reachable if one shot or
    /// flight ends near, or passes, the finish point.
    /// </summary>
    private static bool IsReachable(MapConfig map)
    {
        var opened = new HashSet<string>();
        while (true)
        {
            if (Search(map, opened, out var reached)) return true;
            // A knob the slime gets to slides its wall away: search again without that wall in the way.
            var pressed = map.Loot.OfType<KnobPlacementConfig>()
                .Where(k => !opened.Contains(k.Opens) && reached.Any(r => Vector3.Distance(r, k.Position) <= KnobReach)).ToList();
            if (pressed.Count == 0) return false;
            foreach (var knob in pressed) opened.Add(knob.Opens);
        }
    }

    /// <summary>One search with the walls of <paramref name="opened"/> out of the way; <paramref name="reached"/> gets every place the slime got to.</summary>
    private static bool Search(MapConfig map, IReadOnlySet<string> opened, out List<Vector3> reached)
    {
        var obstacles = map.Walls.Where(w => w.Movement is null && w.Spin is null && !(w.Id is { } id && opened.Contains(id)))
            .Select(w => new Box(w.Position, w.Size, w.Angle)).ToList();
        var holds = new List<Vector3>();
        foreach (var wall in map.Walls.Where(w => w.Type is WallType.Freeze or WallType.Temp))
        {
            var places = new List<Vector3> { wall.Position };
            if (wall.Movement is not null) places.AddRange(wall.Movement.Points);
            foreach (var place in places)
            {
                holds.AddRange(new Box(place, wall.Size, wall.Angle).SurfacePoints(SlimeRadius, spacing: 0.5f));
            }
        }

        var found = new List<Vector3> { map.SpawnPoint };
        reached = found;
        var seen = new bool[holds.Count];
        // Each pipe rides both ways: out from its entrance first, then, turned round, back from its far end.
        var rides = map.Loot.OfType<PipePlacementConfig>().SelectMany(Ride.BothWays).ToList();
        var taken = new bool[rides.Count];
        var finish = map.FinishPoint.Position;
        for (var next = 0; next < found.Count; next++)
        {
            var from = found[next];
            if (Vector3.Distance(from, finish) <= PortalReach) return true;
            if (TakeRides(from, from)) return true;
            for (var i = 0; i < holds.Count; i++)
            {
                if (seen[i]) continue;
                var to = holds[i];
                if (Vector3.Distance(from, to) > HookReach) continue;
                if (obstacles.Any(o => o.Crosses(from, to))) continue;
                if (DistanceToSegment(finish, from, to) <= PortalReach) return true;
                if (TakeRides(from, to)) return true;
                seen[i] = true;
                found.Add(to);
            }
        }

        return false;

        // Takes every ride whose entrance the way from a to b passes; true if a flight out of one passes the finish.
        bool TakeRides(Vector3 a, Vector3 b)
        {
            for (var r = 0; r < rides.Count; r++)
            {
                var ride = rides[r];
                if (taken[r] || (ride.After is { } first && !taken[first]) || DistanceToSegment(ride.Entrance, a, b) > PipeReach) continue;
                taken[r] = true;
                var at = ride.Exit;
                found.Add(at);
                for (var t = FlightStep; t <= FlightSeconds + 1e-4f; t += FlightStep)
                {
                    var to = ride.Exit + ride.Velocity * t + 0.5f * Gravity * t * t;
                    if (obstacles.Any(o => o.Crosses(at, to))) break;
                    if (DistanceToSegment(finish, at, to) <= PortalReach) return true;
                    found.Add(to);
                    at = to;
                }
            }

            return false;
        }
    }

    private static float StartingHookRange()
    {
        var configs = Content.LoadResource("CalculatorSettings").Root.GetArray("configs");
        var hookRange = configs.Single(c => c.GetString("key") == "HookRange");
        return hookRange.GetArray("values")[0].AsFloat();
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        if (ab.LengthSquared() < 1e-12f) return Vector3.Distance(p, a);
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + t * ab);
    }

    private static string FindContent() => TestFolders.RepositoryContent;

    /// <summary>
    /// One way through a pipe as the search sees it: where the slime goes in, where it comes out and
    /// how fast it leaves; <see cref="After"/> is the ride that must be taken first (the way back
    /// opens once the pipe has turned round).
    /// </summary>
    private readonly record struct Ride(Vector3 Entrance, Vector3 Exit, Vector3 Velocity, int? After)
    {
        public static IEnumerable<Ride> BothWays(PipePlacementConfig pipe, int index)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pipe.Angle * MathF.PI / 180f);
            var points = pipe.Path.Select(p => pipe.Position + Vector3.Transform(p, turn)).ToList();
            var speed = pipe.Force / SlimeMass;
            yield return new Ride(points[0], points[^1], Vector3.Normalize(points[^1] - points[^2]) * speed, null);
            yield return new Ride(points[^1], points[0], Vector3.Normalize(points[0] - points[1]) * speed, 2 * index);
        }
    }

    /// <summary>A wall's box in the plane of play (x, y), rotated by its angle about z.</summary>
    private readonly record struct Box(Vector3 Center, Vector3 Size, float Angle)
    {
        private Vector2 Half => new(Size.X / 2, Size.Y / 2);

        public bool Contains(Vector3 point, float margin)
        {
            var local = ToLocal(point);
            return MathF.Abs(local.X) < Half.X + margin && MathF.Abs(local.Y) < Half.Y + margin;
        }

        /// <summary>Points all around the box at <paramref name="offset"/> from its surface.</summary>
        public IEnumerable<Vector3> SurfacePoints(float offset, float spacing)
        {
            var h = Half + new Vector2(offset);
            for (var x = -h.X; x <= h.X + 1e-4f; x += spacing)
            {
                yield return ToWorld(new Vector2(x, h.Y));
                yield return ToWorld(new Vector2(x, -h.Y));
            }

            for (var y = -h.Y; y <= h.Y + 1e-4f; y += spacing)
            {
                yield return ToWorld(new Vector2(h.X, y));
                yield return ToWorld(new Vector2(-h.X, y));
            }
        }

        /// <summary>Whether the segment from a to b passes through the box (slab test in the box's frame).</summary>
        public bool Crosses(Vector3 a, Vector3 b)
        {
            var p = ToLocal(a);
            var d = ToLocal(b) - p;
            float tMin = 0, tMax = 1;
            for (var axis = 0; axis < 2; axis++)
            {
                var origin = axis == 0 ? p.X : p.Y;
                var dir = axis == 0 ? d.X : d.Y;
                var half = axis == 0 ? Half.X : Half.Y;
                if (MathF.Abs(dir) < 1e-6f)
                {
                    if (MathF.Abs(origin) >= half) return false;
                    continue;
                }

                var t1 = (-half - origin) / dir;
                var t2 = (half - origin) / dir;
                if (t1 > t2) (t1, t2) = (t2, t1);
                tMin = MathF.Max(tMin, t1);
                tMax = MathF.Min(tMax, t2);
                if (tMin >= tMax) return false;
            }

            return true;
        }

        private Vector2 ToLocal(Vector3 world)
        {
            var rad = -Angle * MathF.PI / 180f;
            var v = new Vector2(world.X - Center.X, world.Y - Center.Y);
            return new Vector2(v.X * MathF.Cos(rad) - v.Y * MathF.Sin(rad), v.X * MathF.Sin(rad) + v.Y * MathF.Cos(rad));
        }

        private Vector3 ToWorld(Vector2 local)
        {
            var rad = Angle * MathF.PI / 180f;
            return new Vector3(
                Center.X + local.X * MathF.Cos(rad) - local.Y * MathF.Sin(rad),
                Center.Y + local.X * MathF.Sin(rad) + local.Y * MathF.Cos(rad),
                Center.Z);
        }
    }
}
