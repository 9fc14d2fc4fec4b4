/*
 * Builds the lookup by which the board check turns a cube's rotation into a colour.
 * ReadBoardValues rounds the Euler angles with RoundedKey before looking them up, since keys match
 * only on exact floats, and throws for a triple that is absent. Each call returns a fresh
 * dictionary, so boards don't share one.
 */
using System.Numerics;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    /// <summary>
    /// The face that looks at the camera for each rotation written as whole-degree Euler angles with components
    /// 0, 90, 180 or 270: all 64 such triples, in their fixed order.
    /// </summary>
    public static Dictionary<Vector3, Face> NewFaceTable()
    {
        var t = new Dictionary<Vector3, Face>(64);
        void Add(Face f, params ReadOnlySpan<(float X, float Y, float Z)> keys)
        {
            // Add throws on a repeated key, so a triple listed under two faces fails here instead
            // of silently overwriting.
            foreach (var (x, y, z) in keys) t.Add(new Vector3(x, y, z), f);
        }

        Add(Face.Blue, (0, 0, 0), (0, 0, 90), (0, 0, 180), (0, 0, 270),
            (180, 180, 0), (180, 180, 90), (180, 180, 180), (180, 180, 270));
        // At X = 90 only Y - Z matters, here 90 modulo 360 (0 - 270, 90 - 0); at X = 270 it is Y +
        // Z.
        Add(Face.Magenta, (0, 90, 0), (0, 270, 180), (90, 0, 270), (90, 90, 0), (90, 180, 90), (90, 270, 180),
            (180, 90, 0), (180, 270, 180), (270, 0, 90), (270, 90, 0), (270, 180, 270), (270, 270, 180));
        Add(Face.Yellow, (0, 90, 90), (0, 270, 270), (90, 0, 0), (90, 90, 90), (90, 180, 180), (90, 270, 270),
            (180, 90, 90), (180, 270, 270), (270, 0, 180), (270, 90, 90), (270, 180, 0), (270, 270, 270));
        Add(Face.Cyan, (0, 90, 180), (0, 270, 0), (90, 0, 90), (90, 90, 180), (90, 180, 270), (90, 270, 0),
            (180, 90, 180), (180, 270, 0), (270, 0, 270), (270, 90, 180), (270, 180, 90), (270, 270, 0));
        Add(Face.Green, (0, 90, 270), (0, 270, 90), (90, 0, 180), (90, 90, 270), (90, 180, 0), (90, 270, 90),
            (180, 90, 270), (180, 270, 90), (270, 0, 0), (270, 90, 270), (270, 180, 180), (270, 270, 90));
        Add(Face.Red, (0, 180, 0), (0, 180, 90), (0, 180, 180), (0, 180, 270),
            (180, 0, 0), (180, 0, 90), (180, 0, 180), (180, 0, 270));
        return t;
    }
}
