namespace Zentaro.Game.Board;

/// <summary>
/// The codes of a cube's quarter turn, the first argument of <see cref="DrawCubes.MyCoroutine"/>: the direction of
/// the swipe that asks for it.
/// </summary>
public static class TurnCode
{
    public const int Up = 0;
    public const int Down = 1;
    public const int Left = 2;
    public const int Right = 3;

    /// <summary>
    /// The scene axis the turn goes about, in whole numbers: up about +x, down about −x, left about +y, right (and
    /// any code that is not one of the others) about −y.
    /// </summary>
    public static (int X, int Y, int Z) AxisOf(int code) => code switch
    {
        Up => (1, 0, 0),
        Down => (-1, 0, 0),
        Left => (0, 1, 0),
        _ => (0, -1, 0),
    };
}
