namespace Zentaro.Engine;

/// <summary>Holds the mesh of a scene object.</summary>
public sealed class MeshHolder : Component
{
    public Mesh? Mesh { get; set; }
}
