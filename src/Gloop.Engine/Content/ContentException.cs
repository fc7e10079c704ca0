namespace Gloop.Engine.Content;

/// <summary>
/// Broken content: the message names the file (relative to the content folder), the place in it
/// (a JSON path such as <c>$.walls[2].type</c>, or a line and position for bad syntax), what was
/// expected there and what was found. The game refuses to start on one and shows the message, so
/// it stays one readable line: a quoted value is cut short and control characters are escaped,
/// whatever the file held.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? location, string problem, Exception? inner = null)
        : base(location is null ? $"{file}: {MessageText.Problem(problem)}" : $"{file}: {location}: {MessageText.Problem(problem)}", inner)
    {
        File = file;
        Location = location;
        Problem = MessageText.Problem(problem);
    }

    /// <summary>The file, relative to the content folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>The JSON path, or the line and position of a syntax error; null for the whole file.</summary>
    public string? Location { get; }

    /// <summary>What was expected and what was found.</summary>
    public string Problem { get; }
}
