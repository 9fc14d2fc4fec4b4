using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Maths;

using Zentaro.Game.Board;

namespace Zentaro.Game.Rules;

/// <summary>What a board shows, read without touching the scene: for bots, summaries and tests.</summary>
public static class BoardSnapshot
{
    private static readonly Dictionary<Vector3, DrawCubes.Face> FaceTable = DrawCubes.NewFaceTable();

    /// <summary>The face a rotation shows to the camera, or null when its angles are not whole quarter turns.</summary>
    public static DrawCubes.Face? FrontFace(Quaternion rotation) =>
        FaceTable.TryGetValue(DrawCubes.RoundedKey(EulerAngles.FromQuaternion(rotation)), out var f) ? f : null;

    /// <summary>The front faces of the 25 board cubes in board-list order (entry 5 × c + r).</summary>
    public static DrawCubes.Face?[] FrontFaces(Scene scene)
    {
        var cubes = scene.FindTagged(DrawCubes.CubeTag);
        var faces = new DrawCubes.Face?[cubes.Length];
        for (int k = 0; k < cubes.Length; k++) faces[k] = FrontFace(cubes[k].Transform.Rotation);
        return faces;
    }

    /// <summary>Whether the faces (board-list order) hold a line of three equal faces in a column or a row.</summary>
    public static bool HasColourLine(ReadOnlySpan<DrawCubes.Face?> faces)
    {
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                var f = faces[(5 * i) + j];
                if (f is null) continue;
                if (j <= 2 && faces[(5 * i) + j + 1] == f && faces[(5 * i) + j + 2] == f) return true;
                if (i <= 2 && faces[(5 * (i + 1)) + j] == f && faces[(5 * (i + 2)) + j] == f) return true;
            }
        }

        return false;
    }

    /// <summary>The rotation a cube has after a finished quarter turn with the given code (0 up, 1 down, 2 left, 3 right).</summary>
    public static Quaternion AfterTurn(Quaternion rotation, int turnCode)
    {
        var axis = turnCode switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitY, _ => -Vector3.UnitY };
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, MathF.PI / 2) * rotation);
    }

    /// <summary>
    /// The first cube (board-list order) and turn code (0 up, 1 down, 2 left, 3 right) whose finished quarter turn
    /// makes a colour line, or null when no single turn does: what the greedy bot plays and the hint shows.
    /// </summary>
    public static (int Cube, int Direction)? FindLineMaker(SceneObject[] cubes)
    {
        ArgumentNullException.ThrowIfNull(cubes);
        if (cubes.Length != 25) return null;
        Span<DrawCubes.Face?> faces = stackalloc DrawCubes.Face?[25];
        for (int k = 0; k < 25; k++) faces[k] = FrontFace(cubes[k].Transform.Rotation);
        for (int k = 0; k < 25; k++)
        {
            var before = faces[k];
            for (int d = 0; d < 4; d++)
            {
                faces[k] = FrontFace(AfterTurn(cubes[k].Transform.Rotation, d));
                if (HasColourLine(faces)) return (k, d);
            }

            faces[k] = before;
        }

        return null;
    }
}
