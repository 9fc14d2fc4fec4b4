namespace Zentaro.Engine;

/// <summary>How a surface looks: a colour (multiplied with vertex colours) and a shading style.</summary>
public sealed class Material
{
    public string Name { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Unlit surfaces ignore the light (captions, effects).</summary>
    public bool Unlit { get; set; }

    public Material Copy() => (Material)MemberwiseClone();
}
