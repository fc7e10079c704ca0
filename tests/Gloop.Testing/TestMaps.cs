namespace Gloop.Testing;

/// <summary>Small maps for tests that need a kind of loot the shipped levels may not hold.</summary>
public static class TestMaps
{
    /// <summary>A walled floor with the slime at its middle and one box lying 3 units to its right.</summary>
    public const string OneBox = """
        {
          "name": "One box",
          "spawn": [0, 1],
          "finish": { "position": [0, 16] },
          "camera": { "min": [-12, -3], "max": [12, 20] },
          "walls": [
            { "type": "Freeze", "position": [0, -0.5], "size": [22, 1] },
            { "type": "Slick", "position": [-11, 9], "size": [1, 18] },
            { "type": "Slick", "position": [11, 9], "size": [1, 18] }
          ],
          "loot": [ { "kind": "Box", "position": [3, 0.4] } ]
        }
        """;

    /// <summary>
    /// A wide floor with stickmen standing on it where given, each facing its way ("left" or
    /// "right"), and the slime on a high ledge to the right, out of their sight.
    /// </summary>
    public static string Stickmen(params (float X, string Facing)[] guards)
    {
        var loot = string.Join(",\n    ", guards.Select(g =>
            $$"""{ "kind": "Stickman", "position": [{{g.X.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 0], "facing": "{{g.Facing}}" }"""));
        return $$"""
            {
              "name": "Stickmen",
              "spawn": [9, 9],
              "finish": { "position": [0, 17] },
              "camera": { "min": [-14, -3], "max": [14, 20] },
              "walls": [
                { "type": "Freeze", "position": [0, -0.5], "size": [28, 1] },
                { "type": "Freeze", "position": [9, 7.5], "size": [4, 1] }
              ],
              "loot": [
                {{loot}}
              ]
            }
            """;
    }
}
