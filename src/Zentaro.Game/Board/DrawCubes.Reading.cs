using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Maths;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    /// <summary>
    /// Reads the colour every cube shows to the camera from its rotation: [i, j] is board-list entry 5 × i + j.
    /// A rotation whose whole-degree angles are not in the face table throws <see cref="KeyNotFoundException"/>,
    /// which ends the board check for this frame.
    /// </summary>
    public Color[,] GetBoardValues() => ReadBoardValues(new Color[5, 5]);

    /// <summary>What <see cref="GetBoardValues"/> reads, written into <paramref name="matrix"/> (5 × 5), which it returns.</summary>
    private Color[,] ReadBoardValues(Color[,] matrix)
    {
        objs = SearchCubes();
        for (int k = 0; k < 25; k++)
        {
            var key = RoundedKey(objs[k].Transform.EulerAngles);
            if (!Faces.TryGetValue(key, out var face))
            {
                throw new KeyNotFoundException($"The given key '{EulerAngles.Format(key)}' was not present in the dictionary.");
            }

            var colour = FaceColor(face);
            if (colour == Color.Clear)
            {
                Log.Error($"myDict doesn't have the value: {face} -> {EulerAngles.Format(key)}");
            }

            matrix[k / 5, k % 5] = colour;
        }

        return matrix;
    }

    /// <summary>Each angle to the nearest whole degree, halves to even, with -0 made 0.</summary>
    internal static Vector3 RoundedKey(Vector3 angles) => new(RoundAngle(angles.X), RoundAngle(angles.Y), RoundAngle(angles.Z));

    private static float RoundAngle(float degrees) => (float)Math.Round((double)degrees, MidpointRounding.ToEven) + 0f;
}
