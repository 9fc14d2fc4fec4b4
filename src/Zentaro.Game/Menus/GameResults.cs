using Zentaro.Engine;

using Zentaro.Game.Board;
using Zentaro.Game.Effects;

namespace Zentaro.Game.Menus;

/// <summary>
/// What one game did, tallied from the bursts as they go off: the cubes that burst in colour lines by colour, those
/// that burst in orientation lines, the longest line, and the score at the end of each second.
/// </summary>
public sealed class GameResults
{
    private readonly int[] _byFace = new int[6];
    private readonly int[,] _cells = new int[5, 5];
    private readonly List<int> _curve = [];

    /// <summary>Cubes that burst in colour lines, by <see cref="DrawCubes.Face"/>.</summary>
    public IReadOnlyList<int> BurstsByFace => _byFace;

    /// <summary>Cubes that burst in orientation lines (the clock tokens).</summary>
    public int OrientationBursts { get; private set; }

    /// <summary>The most cubes in one line that burst together.</summary>
    public int LongestLine { get; private set; }

    /// <summary>The score at the end of each second of play (entry s: after s + 1 seconds).</summary>
    public IReadOnlyList<int> Curve => _curve;

    public void Clear()
    {
        Array.Clear(_byFace);
        OrientationBursts = 0;
        LongestLine = 0;
        _curve.Clear();
    }

    /// <summary>Notes the score for every whole second of play up to <paramref name="seconds"/>.</summary>
    public void NoteScore(double seconds, long score)
    {
        while (_curve.Count < (int)Math.Floor(seconds)) _curve.Add((int)Math.Clamp(score, 0, int.MaxValue));
    }

    /// <summary>Tallies the explosions of one blow-up (one frame): each is one cube, its line read from its cell.</summary>
    public void AddBlowUp(ReadOnlySpan<Burst> explosions)
    {
        // Cell keys: −1 empty, 6 an orientation line, else the face of a colour line.
        for (int c = 0; c < 5; c++)
        {
            for (int r = 0; r < 5; r++) _cells[c, r] = -1;
        }

        foreach (var b in explosions)
        {
            int key = b.Special ? 6 : FaceOf(b.Colour);
            if (key < 0) continue;
            if (key == 6) OrientationBursts++;
            else _byFace[key]++;
            int col = (int)MathF.Round(b.Position.X / DrawCubes.CubeSpacing) + 2;
            int row = (int)MathF.Round(b.Position.Y / DrawCubes.CubeSpacing) + 2;
            if ((uint)col < 5 && (uint)row < 5) _cells[col, row] = key;
        }

        LongestLine = Math.Max(LongestLine, LongestRun());
    }

    private int LongestRun()
    {
        int best = 0;
        for (int i = 0; i < 5; i++)
        {
            int rowRun = 0, colRun = 0;
            for (int j = 0; j < 5; j++)
            {
                rowRun = _cells[j, i] >= 0 && j > 0 && _cells[j, i] == _cells[j - 1, i] ? rowRun + 1 : _cells[j, i] >= 0 ? 1 : 0;
                colRun = _cells[i, j] >= 0 && j > 0 && _cells[i, j] == _cells[i, j - 1] ? colRun + 1 : _cells[i, j] >= 0 ? 1 : 0;
                best = Math.Max(best, Math.Max(rowRun, colRun));
            }
        }

        return best;
    }

    private static int FaceOf(Color32 colour)
    {
        for (int f = 0; f < 6; f++)
        {
            if (DrawCubes.FaceColor((DrawCubes.Face)f).ToColor32() == colour) return f;
        }

        return -1;
    }
}
