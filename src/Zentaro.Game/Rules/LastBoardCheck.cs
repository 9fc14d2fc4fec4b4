using System.Numerics;
using System.Runtime.Intrinsics;
using Zentaro.Engine;

using Zentaro.Game.Board;
using Zentaro.Game.State;

namespace Zentaro.Game.Rules;

/// <summary>
/// What the last board check that found nothing saw: the cubes of its tag search, their rotations bit for bit,
/// the face table and the matrices it stored in <see cref="Data"/>. While all of that still holds, a new check would
/// read the same colours, find no line and turn nothing, so the idle frame can skip it and allocate nothing; the
/// stored matrices are still those of the latest reading.
/// </summary>
internal sealed class LastBoardCheck
{
    private SceneObject[]? _cubes;
    private Quaternion[] _rotations = [];
    private object? _faces;
    private Color[,]? _colours;
    private int[,]? _blowUp;

    /// <summary>Whether a check now would repeat the remembered one.</summary>
    public bool StillHolds(Scene scene, SceneObject[] objs, object faces)
    {
        if (_cubes is null || !ReferenceEquals(objs, _cubes) || !ReferenceEquals(faces, _faces)
            || !ReferenceEquals(Data.ColorMatrix, _colours) || !ReferenceEquals(Data.CubesToBlowUp, _blowUp)
            || !scene.IsTagSearchUnchanged(DrawCubes.CubeTag, _cubes))
        {
            return false;
        }

        for (int k = 0; k < _cubes.Length; k++)
        {
            // Bit for bit: the readings derive from these four numbers and nothing else.
            if (Vector128.AsVector128(_cubes[k].Transform.Rotation).AsUInt32() != Vector128.AsVector128(_rotations[k]).AsUInt32()) return false;
        }

        return true;
    }

    /// <summary>Remembers a check that has just run; one that found a line (and so turned cubes) is not kept.</summary>
    public void Remember(SceneObject[] objs, object faces)
    {
        _cubes = null;
        if (Data.CubesToBlowUp is not { } blowUp) return;
        foreach (int code in blowUp)
        {
            if (code != (int)BlowUpCode.NoMatch) return;
        }

        if (_rotations.Length != objs.Length) _rotations = new Quaternion[objs.Length];
        for (int k = 0; k < objs.Length; k++) _rotations[k] = objs[k].Transform.Rotation;
        _cubes = objs;
        _faces = faces;
        _colours = Data.ColorMatrix;
        _blowUp = blowUp;
    }
}
