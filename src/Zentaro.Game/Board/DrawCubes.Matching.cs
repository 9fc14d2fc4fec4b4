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

        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (Color.Approximately(c[i, j], c[i, j + 1]) && Color.Approximately(c[i, j], c[i, j + 2]))
                {
                    m[i, j] = m[i, j + 1] = m[i, j + 2] = (int)BlowUpCode.ColourMatch;
                }
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                if (Color.Approximately(c[i, j], c[i + 1, j]) && Color.Approximately(c[i, j], c[i + 2, j]))
                {
                    m[i, j] = m[i + 1, j] = m[i + 2, j] = (int)BlowUpCode.ColourMatch;
                }
            }
        }

        // Equal orientation texts are equal one-decimal keys; each cube's key is formed once per call.
        Span<OneDecimalKey> keys = stackalloc OneDecimalKey[25];
        for (int k = 0; k < 25; k++) keys[k] = EulerAngles.KeyOf(objs[k].Transform.EulerAngles);

        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                int a = (5 * i) + j;
                if (keys[a] == keys[a + 1] && keys[a] == keys[a + 2])
                {
                    m[i, j] = m[i, j + 1] = m[i, j + 2] = (int)BlowUpCode.OrientationMatch;
                }
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                int a = (5 * i) + j;
                if (keys[a] == keys[a + 5] && keys[a] == keys[a + 10])
                {
                    m[i, j] = m[i + 1, j] = m[i + 2, j] = (int)BlowUpCode.OrientationMatch;
                }
            }
        }

        return m;
    }

    /// <summary>The orientation text of a cube: its folded Euler angles with one decimal, "(90.0, 180.0, 0.0)".</summary>
    public static string OrientationText(SceneObject cube) => EulerAngles.Format(cube.Transform.EulerAngles);
}
