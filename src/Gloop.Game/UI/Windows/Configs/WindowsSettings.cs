/*
 * Holds the five authored window values that WindowsPrefab builds the screens from. Load assigns
 * all five properties, so the initialisers count only for an instance created directly.
 */
using Gloop.Engine.Content;
using Gloop.Engine.UI;

namespace Gloop.Game.UI.Windows.Configs;

/// <summary>The authored values of the windows, from <c>config/windows.json</c>.</summary>
public sealed class WindowsSettings
{
    public const string FileName = "config/windows.json";

    public float WinLoadingDurationSeconds { get; init; } = 1.5f;

    /// <summary>
    /// Also the page size of the strip: with 5 cells, zero-based level 7 shows the page numbered 6
    /// to 10, with the third cell (8) as present.
    /// </summary>
    public int LevelStripCells { get; init; } = 5;

    public Sprite PastLevelSprite { get; init; } = new("level_past");

    public Sprite PresentLevelSprite { get; init; } = new("level_present");

    public Sprite FutureLevelSprite { get; init; } = new("level_future");

    public static WindowsSettings Load(ContentLibrary content)
    {
        var root = content.Open(FileName).Root;
        // A new setting needs its key in this list as well as a read below.
        root.ExpectOnly("winLoadingDurationSeconds", "levelStripCells", "pastLevelSprite", "presentLevelSprite", "futureLevelSprite");
        return new WindowsSettings
        {
            WinLoadingDurationSeconds = root.GetFloat("winLoadingDurationSeconds", 0f, 60f),
            LevelStripCells = root.GetInt("levelStripCells", 1, 9),
            PastLevelSprite = new Sprite(root.GetString("pastLevelSprite", nonEmpty: true)),
            PresentLevelSprite = new Sprite(root.GetString("presentLevelSprite", nonEmpty: true)),
            FutureLevelSprite = new Sprite(root.GetString("futureLevelSprite", nonEmpty: true)),
        };
    }
}
