using Zentaro.Engine;
using Zentaro.Engine.Maths;
using Zentaro.Game.Rules;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    /// <summary>
    /// Finds the lines of three or more equal colours (code 1) and of three or more cubes in exactly the same
    /// orientation (code 2, over any 1), in columns and rows; [i, j] is board-list entry 5 × i + j.
    /// </summary>
    public int[,] Zentaro(Color[,] ColorMatrix) => FindLines(ColorMatrix, new int[5, 5]);

    /// <summary>What <see cref="Zentaro"/> finds, written into <paramref name="m"/> (5 × 5, cleared first), which it returns.</summary>
    private int[,] FindLines(Color[,] ColorMatrix, int[,] m)
    {
        Array.Clear(m);
        objs = SearchCubes();
        var c = ColorMatrix;

        foreach (var (a, step) in BoardLines.Triples)
        {
            var colour = c[a / 5, a % 5];
            int b = a + step, d = a + (2 * step);
            if (Color.Approximately(colour, c[b / 5, b % 5]) && Color.Approximately(colour, c[d / 5, d % 5]))
            {
                m[a / 5, a % 5] = m[b / 5, b % 5] = m[d / 5, d % 5] = (int)BlowUpCode.ColourMatch;
            }
        }

        // Equal orientation texts are equal one-decimal keys; each cube's key is formed once per call.
        Span<OneDecimalKey> keys = stackalloc OneDecimalKey[25];
        for (int k = 0; k < 25; k++) keys[k] = EulerAngles.KeyOf(objs[k].Transform.EulerAngles);

        foreach (var (a, step) in BoardLines.Triples)
        {
            int b = a + step, d = a + (2 * step);
            if (keys[a] == keys[b] && keys[a] == keys[d])
            {
                m[a / 5, a % 5] = m[b / 5, b % 5] = m[d / 5, d % 5] = (int)BlowUpCode.OrientationMatch;
            }
        }

        return m;
    }

    /// <summary>The orientation text of a cube: its folded Euler angles with one decimal, "(90.0, 180.0, 0.0)".</summary>
    public static string OrientationText(SceneObject cube) => EulerAngles.Format(cube.Transform.EulerAngles);
}
