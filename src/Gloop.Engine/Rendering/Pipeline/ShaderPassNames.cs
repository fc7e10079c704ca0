namespace Gloop.Engine.Rendering.Pipeline;

/// <summary>
/// The standard shader pass names a draw-by-layer command can ask for. The desktop backend draws
/// every material with its one shader, so every material answers to all of them; passes name
/// them anyway so that what they draw stays explicit.
/// </summary>
public static class ShaderPassNames
{
    /// <summary>The pipeline's default pass for unlit materials.</summary>
    public const string DefaultUnlit = "DefaultUnlit";

    /// <summary>The lit forward pass.</summary>
    public const string Forward = "Forward";

    /// <summary>A forward pass that has no deferred twin.</summary>
    public const string ForwardOnly = "ForwardOnly";

    /// <summary>The forward pass of older materials.</summary>
    public const string LegacyForward = "LegacyForward";
}
