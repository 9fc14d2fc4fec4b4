using Zentaro.Engine;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    /// <summary>The colour of each face: its HTML colour keyword (green is 0, 128, 0).</summary>
    public static Color FaceColor(Face face) => face switch
    {
        Face.Yellow => new Color(1, 1, 0, 1),
        Face.Blue => new Color(0, 0, 1, 1),
        Face.Red => new Color(1, 0, 0, 1),
        Face.Green => new Color(0, 128f / 255f, 0, 1),
        Face.Magenta => new Color(1, 0, 1, 1),
        Face.Cyan => new Color(0, 1, 1, 1),
        _ => Color.Clear,
    };
}
