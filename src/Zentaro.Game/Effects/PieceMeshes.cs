using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>
/// The meshes of destroyed pieces, kept for the next pieces: a mesh and its five arrays are most of what making a
/// piece allocates, and a game makes over a thousand. A mesh is taken back only from an object already destroyed
/// (after the frame's destroys, so it was drawn for the last time), and it leaves that object, so no two objects
/// ever share one. A new piece overwrites every value of the mesh it is given.
/// </summary>
public sealed class PieceMeshes
{
    /// <summary>Most meshes kept; beyond it a destroyed piece's mesh is left to the collector.</summary>
    public const int MostKept = 1024;

    private readonly Stack<Mesh> _free = new();

    /// <summary>Meshes kept now.</summary>
    public int Count => _free.Count;

    /// <summary>A kept mesh, or a new one when none is kept.</summary>
    public Mesh Take() => _free.TryPop(out var mesh) ? mesh : new Mesh();

    /// <summary>Takes the mesh off <paramref name="piece"/>, a destroyed piece, and keeps it.</summary>
    public void Reclaim(SceneObject piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (!piece.IsDestroyed)
        {
            throw new InvalidOperationException($"'{piece.Name}' is still in the scene; only a destroyed piece gives its mesh back.");
        }

        if (piece.GetComponent<MeshHolder>() is not { Mesh: { } mesh } filter) return;
        filter.Mesh = null;
        if (piece.GetComponent<MeshCollider>() is { } collider && ReferenceEquals(collider.SharedMesh, mesh)) collider.SharedMesh = null;
        if (_free.Count < MostKept) _free.Push(mesh);
    }
}
