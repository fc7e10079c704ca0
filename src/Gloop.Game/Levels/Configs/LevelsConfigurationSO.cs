using Gloop.Engine.Content;
using Gloop.Game.Walls.Configs;

namespace Gloop.Game.Levels.Configs;

/// <summary>
/// The levels configuration (<c>content/config/levels.json</c>): how many maps the level
/// sequence uses. The first pass plays maps 0 to N − 1; later passes loop over maps 5 to N − 1.
/// </summary>
public sealed class LevelsConfigurationSO
{
    /// <summary>Maps before this index are played once only; the loops start here.</summary>
    public const int FirstLoopedMap = 5;

    private readonly int _levelsCount;

    public LevelsConfigurationSO(int levelsCount)
    {
        if (levelsCount <= FirstLoopedMap)
        {
            throw new ArgumentOutOfRangeException(nameof(levelsCount), levelsCount, $"The level count must be above {FirstLoopedMap}.");
        }

        _levelsCount = levelsCount;
    }

    /// <summary>N: the number of maps the levels run over.</summary>
    public int LevelsCount => _levelsCount;

    /// <summary>The resource name of the configuration file, <c>config/levels.json</c>.</summary>
    public const string ResourceName = "levels";

    /// <summary>
    /// Reads the configuration and checks the count against the maps there are: it must be above
    /// 5 (the loop formula divides by N − 5) and at most the number of maps.
    /// </summary>
    public static LevelsConfigurationSO Load(ContentLibrary content, int mapCount)
    {
        var root = content.LoadResource(ResourceName).Root.AsObject();
        root.ExpectOnly("LevelsCount");
        var countNode = root.Get("LevelsCount");
        var count = countNode.AsInt(min: FirstLoopedMap + 1);
        if (count > mapCount)
        {
            throw countNode.Fail($"expected at most the number of maps in {MapConfigLoader.LevelsFolder}/ ({mapCount}), found {count}");
        }

        return new LevelsConfigurationSO(count);
    }
}
