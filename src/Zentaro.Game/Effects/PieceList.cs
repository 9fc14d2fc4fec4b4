namespace Zentaro.Game.Effects;

/// <summary>
/// The explosion pieces a board has made and not yet destroyed, each by its <see cref="MeshFader"/> (which also
/// gives its age). The window draws the pieces from here, in one batch, instead of picking them out of the scene.
/// Destroyed pieces are dropped when the list would otherwise grow and when asked, so it holds about as many as are
/// alive; their meshes then go to <paramref name="meshes"/>, when given, for new pieces.
/// </summary>
public sealed class PieceList(PieceMeshes? meshes = null)
{
    private readonly List<MeshFader> _pieces = [];

    /// <summary>Pieces held: the live ones, and any destroyed since the last drop. Skip those not active.</summary>
    public int Count => _pieces.Count;

    /// <summary>The piece at <paramref name="index"/>, in the order they were made.</summary>
    public MeshFader this[int index] => _pieces[index];

    /// <summary>Adds a piece just made.</summary>
    public void Add(MeshFader piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (_pieces.Count == _pieces.Capacity) DropDestroyed();
        _pieces.Add(piece);
    }

    /// <summary>Drops the pieces destroyed since the last drop, handing their meshes on.</summary>
    public void DropDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            if (!piece.SceneObject.IsDestroyed)
            {
                _pieces[kept++] = piece;
                continue;
            }

            meshes?.Reclaim(piece.SceneObject);
        }

        _pieces.RemoveRange(kept, _pieces.Count - kept);
    }
}
