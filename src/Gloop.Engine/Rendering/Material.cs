namespace Gloop.Engine.Rendering;

/// <summary>Render queue values: lower queues draw first; transparent queues draw after opaque geometry.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;

    /// <summary>Queues from here on are drawn after the opaque ones, blended and back to front.</summary>
    public const int Transparent = 3000;

    public const int Overlay = 4000;
}

/// <summary>
/// How a renderer is drawn: a colour, an optional shader (by name, looked up by the backend among
/// the content's shaders), a render queue and named float and colour values for the shader. Materials are
/// shared by reference: changing one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Color> _colors = new();

    public Material(string name, Color color, string? shader = null)
    {
        Name = name;
        Color = color;
        Shader = shader;
    }

    /// <summary>A copy with its own float values, so it can be changed without touching the original.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        foreach (var pair in source._floats) _floats[pair.Key] = pair.Value;
        foreach (var pair in source._colors) _colors[pair.Key] = pair.Value;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>The shader's name, or null for the backend's plain lit shader.</summary>
    public string? Shader { get; set; }

    public int RenderQueue { get; set; } = Rendering.RenderQueue.Geometry;

    public bool IsTransparent => RenderQueue >= Rendering.RenderQueue.Transparent;

    public void SetFloat(string name, float value) => _floats[ShaderProperties.ToId(name)] = value;

    public void SetFloat(int propertyId, float value) => _floats[propertyId] = value;

    public float GetFloat(string name) => GetFloat(ShaderProperties.ToId(name));

    public float GetFloat(int propertyId) => _floats.GetValueOrDefault(propertyId);

    public bool HasFloat(int propertyId) => _floats.ContainsKey(propertyId);

    /// <summary>The float values by property id, for the backend to hand to the shader (enumerates without allocating).</summary>
    public Dictionary<int, float>.Enumerator GetFloats() => _floats.GetEnumerator();

    /// <summary>A named colour for the shader (a vec4 uniform: red, green, blue, alpha).</summary>
    public void SetColor(string name, Color value) => _colors[ShaderProperties.ToId(name)] = value;

    public void SetColor(int propertyId, Color value) => _colors[propertyId] = value;

    public Color GetColor(string name) => GetColor(ShaderProperties.ToId(name));

    public Color GetColor(int propertyId) => _colors.GetValueOrDefault(propertyId);

    public bool HasColor(int propertyId) => _colors.ContainsKey(propertyId);

    /// <summary>The named colours by property id, for the backend to hand to the shader (enumerates without allocating).</summary>
    public Dictionary<int, Color>.Enumerator GetColors() => _colors.GetEnumerator();

    public override string ToString() => $"Material {Name}";
}
