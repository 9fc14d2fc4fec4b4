namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    /// <summary>The six cube colours, each the HTML colour of its name.</summary>
    public enum Face
    {
        Yellow = 0,
        Blue = 1,
        Red = 2,
        Green = 3,
        Magenta = 4,
        Cyan = 5,
    }
}
