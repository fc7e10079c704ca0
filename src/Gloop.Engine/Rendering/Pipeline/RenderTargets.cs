namespace Gloop.Engine.Rendering.Pipeline;

public enum RenderTextureFormat
{
    /// <summary>Whatever the camera's target uses.</summary>
    Default,

    /// <summary>8 bits per channel: red, green, blue, alpha.</summary>
    ARGB32,
}

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>The shape of a render target: size in pixels, colour format, depth bits and samples.</summary>
public readonly record struct RenderTargetDescriptor(
    int Width,
    int Height,
    RenderTextureFormat ColorFormat = RenderTextureFormat.ARGB32,
    int DepthBufferBits = 24,
    int MsaaSamples = 1);

public enum RenderTargetKind
{
    None,

    /// <summary>The camera's colour target, where the frame ends up.</summary>
    CameraColor,

    /// <summary>The camera's depth buffer.</summary>
    CameraDepth,

    /// <summary>A temporary target got with <see cref="CommandList.GetTemporaryRT(int, RenderTargetDescriptor, FilterMode)"/>.</summary>
    Temporary,
}

/// <summary>Names a render target in recorded commands: the camera's own, or a temporary one by property id.</summary>
public readonly record struct RenderTargetIdentifier(RenderTargetKind Kind, int Id = 0)
{
    public static RenderTargetIdentifier None => new(RenderTargetKind.None);

    public static RenderTargetIdentifier CameraColor => new(RenderTargetKind.CameraColor);

    public static RenderTargetIdentifier CameraDepth => new(RenderTargetKind.CameraDepth);

    /// <summary>The temporary target held under the shader property id <paramref name="propertyId"/>.</summary>
    public static RenderTargetIdentifier Temporary(int propertyId) => new(RenderTargetKind.Temporary, propertyId);

    public override string ToString() => Kind == RenderTargetKind.Temporary ? $"Temporary({ShaderProperties.NameOf(Id)})" : Kind.ToString();
}

[Flags]
public enum ClearFlags
{
    None = 0,
    Color = 1,
    Depth = 2,
    All = Color | Depth,
}
