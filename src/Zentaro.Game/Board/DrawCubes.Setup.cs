using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.State;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    /// <summary>The tag every board cube carries.</summary>
    public const string CubeTag = "BasicCube";

    /// <summary>Distance between neighbouring cube centres.</summary>
    public const float CubeSpacing = 1.1f;

    /// <summary>
    /// The twelve random turns about the cube's own up, down, left and right axes by 90, 180 or 270 degrees:
    /// turn v is axis (v mod 4) times angle (v div 4), as Euler angles.
    /// </summary>
    public static readonly Vector3[] TurnTable = BuildTurnTable();

    /// <summary>Starts a game: phase, caption, score, the 25 cubes, the board list and the game timer.</summary>
    protected override void Start()
    {
        Data.GameOver = GamePhase.Playing;
        GameOverText?.SetActive(false);
        Data.CurrentScore = 0;
        SpreadCubesOnScreen();
        GetBoardObjects();
        _timer = StartRoutine(IncrementSeconds());
    }

    /// <summary>
    /// Clones the cube template into the 25 board places, column by column and bottom to top. Each cube takes
    /// the template's rotation after one more random turn; the turns add up on the template.
    /// </summary>
    public void SpreadCubesOnScreen()
    {
        var template = s ?? throw new InvalidOperationException("DrawCubes needs its cube template 's' set in the scene.");
        for (int c = 0; c < 5; c++)
        {
            for (int r = 0; r < 5; r++)
            {
                template.Transform.Position = CellPosition(c, r);
                template.Transform.Rotate(TurnTable[Random.Range(0, 12)], TurnAxes.Own);
                Scene.Clone(template);
            }
        }
    }

    /// <summary>Sets the board list to the scene's cubes in creation order.</summary>
    public void GetBoardObjects() => objs = SearchCubes();

    /// <summary>
    /// The scene's cubes in creation order: the board list as it stands while it holds exactly what a new search
    /// would find, or else a new search. A board check searches three times, and a new array each time was most of
    /// what a check allocated.
    /// </summary>
    private SceneObject[] SearchCubes() => Scene.IsTagSearchUnchanged(CubeTag, objs) ? objs : Scene.FindTagged(CubeTag);

    /// <summary>The centre of the cube in column c (left to right) and row r (bottom to top).</summary>
    public static Vector3 CellPosition(int c, int r) => new(CubeSpacing * (c - 2), CubeSpacing * (r - 2), 0);

    /// <summary>Turns a cube by a random entry of the turn table, about its own axes.</summary>
    private void GiveRandomTurn(SceneObject cube) => cube.Transform.Rotate(TurnTable[Random.Range(0, 12)], TurnAxes.Own);

    private static Vector3[] BuildTurnTable()
    {
        Vector3[] axes = [new(0, 1, 0), new(0, -1, 0), new(-1, 0, 0), new(1, 0, 0)];
        var table = new Vector3[12];
        for (int v = 0; v < 12; v++) table[v] = axes[v % 4] * (90 * ((v / 4) + 1));
        return table;
    }
}
