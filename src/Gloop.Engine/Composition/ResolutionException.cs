namespace Gloop.Engine.Composition;

/// <summary>A binding is missing, ambiguous, circular or cannot be built.</summary>
public sealed class ResolutionException : Exception
{
    public ResolutionException(string message, Exception? inner = null) : base(message, inner) { }
}
