namespace Gloop.Engine.Composition;

/// <summary>
/// An object bound under its interfaces whose <see cref="Initialize"/> the container calls once,
/// after every binding exists and the eager instances are made, before the first frame.
/// </summary>
public interface IInitializable
{
    void Initialize();
}
