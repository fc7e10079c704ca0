namespace Gloop.Engine.Input;

/// <summary>Pointer and keyboard input of one engine. (Placeholder: the input layer fills this in.)</summary>
public sealed class InputSystem
{
    /// <summary>Delivers the events gathered since the last frame.</summary>
    internal void ProcessEvents() { }
}
