namespace Gloop.Desktop.CommandLine;

/// <summary>What one run of the desktop program was asked to do.</summary>
public sealed record GameOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>No window: frames run back to back, each advancing game time by 1/60 s.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The folder of the store and the log; null for the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Another content folder; null for the one shipped next to the program.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Start this run at this level, counted from 1 as the player sees it.</summary>
    public int? Level { get; init; }

    /// <summary>Record the player's input to this file (a fresh run at <see cref="Level"/>, fixed frame time).</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play back the input recorded in this file instead of reading the mouse and touch screen.</summary>
    public string? ReplayPath { get; init; }

    public int Width { get; init; } = DefaultWidth;

    /// <summary>Whether the command line asked for a window size (the default size included).</summary>
    public bool SizeGiven { get; init; }

    public int Height { get; init; } = DefaultHeight;

    /// <summary>The user's data folder, where saves and logs go by default.</summary>
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Gloop");

    /// <summary>The content folder copied next to the program at build time.</summary>
    public static string DefaultContentDirectory => Gloop.Engine.Content.ContentLibrary.DefaultRoot;
}
