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
        foreach (var (a, step) in BoardLines.Triples)
        {
            var f = faces[a];
            if (f is not null && faces[a + step] == f && faces[a + (2 * step)] == f) return true;
        }

        return false;
    }

    /// <summary>The rotation a cube has after a finished quarter turn with the given <see cref="TurnCode"/>.</summary>
    public static Quaternion AfterTurn(Quaternion rotation, int turnCode)
    {
        var (x, y, z) = TurnCode.AxisOf(turnCode);
        var axis = new Vector3(x, y, z);
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, MathF.PI / 2) * rotation);
    }

    /// <summary>
    /// The first cube (board-list order) and <see cref="TurnCode"/> whose finished quarter turn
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
            for (int d = TurnCode.Up; d <= TurnCode.Right; d++)
            {
                faces[k] = FrontFace(AfterTurn(cubes[k].Transform.Rotation, d));
                if (HasColourLine(faces)) return (k, d);
            }

            faces[k] = before;
        }

        return null;
    }
}
