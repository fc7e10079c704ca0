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
}
