using System.Numerics;

namespace Zentaro.Engine;

/// <summary>Draws the object's mesh with a material.</summary>
public sealed class Renderer : Component
{
    private Material? _shared;
    private Material? _own;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? AssignedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use, so edits touch no other object.</summary>
    public Material Material
    {
        get => _own ??= (_shared?.Copy() ?? new Material());
        set => AssignedMaterial = value;
    }

    /// <summary>The material to draw with.</summary>
    public Material? DrawMaterial => _own ?? _shared;

    /// <summary>Axis-aligned bounds of the mesh in scene coordinates.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var mesh = SceneObject.GetComponent<MeshHolder>()?.Mesh;
            if (mesh is null) return (Transform.Position, Transform.Position);
            var (lo, hi) = mesh.Bounds;
            var m = Transform.LocalToWorld;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }

            return (min, max);
        }
    }

    protected override void OnCloned() => _own = null;
}
