/*
 * Applies one 5 by 5 matrix of blow-up codes to the board in a single pass. Each matched cell is
 * counted, heard and shattered through Explode, and then its cube, which Explode leaves in place,
 * gets a random turn and a token is cloned in front of it. Cells whose code has no case are left
 * untouched.
 */
using System.Numerics;
using Zentaro.Game.Rules;
using Zentaro.Game.State;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    private static readonly Vector3 TokenOffset = new(0, 0, -2);

    /// <summary>
    /// Carries out a blow-up matrix: matched cubes burst, sound, launch their token 2 units in front and are
    /// turned at random; code 3 only turns. Scores change later, when the tokens land.
    /// </summary>
    public void BlowUpCube(int[,] CubesToBlowUp)
    {
        objs = SearchCubes();
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                // The list runs column by column, as in BoardCursor.Index: i = 3, j = 2 is entry
                // 17.
                var cube = objs[(5 * i) + j];
                switch ((BlowUpCode)CubesToBlowUp[i, j])
                {
                    case BlowUpCode.OrientationMatch:
                        Stats.OrientationCubes++;
                        DoubleSound?.UnmuteEnableAndPlay();
                        // With SpecialColor 1 each piece draws its own palette colour, so the
                        // default colour never reaches the pieces.
                        Explode(cube.Transform, default, 1);
                        GiveRandomTurn(cube);
                        LaunchToken(TimeAnimatedPrefab, cube);
                        break;
                    case BlowUpCode.ColourMatch:
                        Stats.ColourCubes++;
                        // Read before GiveRandomTurn, so the tally is of the face that matched.
                        if (BoardSnapshot.FrontFace(cube.Transform.Rotation) is { } face) Stats.ColourCubesByFace[(int)face]++;
                        GlassShutterSound?.UnmuteEnableAndPlay();
                        Explode(cube.Transform, Data.ColorMatrix![i, j].ToColor32(), 0);
                        GiveRandomTurn(cube);
                        LaunchToken(PointsAnimatedPrefab, cube);
                        break;
                    case BlowUpCode.Reorient:
                        GiveRandomTurn(cube);
                        break;
                }
            }
        }
    }

    private void LaunchToken(Engine.SceneObject? template, Engine.SceneObject cube)
    {
        if (template is null) return;
        // Takes the board's rotation, not the cube's, so the cube's random turn doesn't tilt the
        // token.
        Scene.Clone(template, cube.Transform.Position + TokenOffset, Transform.Rotation);
    }
}
