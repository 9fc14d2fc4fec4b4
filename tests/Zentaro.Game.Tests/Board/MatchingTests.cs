using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Board;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Tests.Board;

public sealed class MatchingTests
{
    // Boards as five columns (c = 0..4, left to right), each written bottom to top with one letter per face;
    // the expected marks use the same layout. Every cube gets its own orientation, so only colours match.
    public static TheoryData<string, string, string> ColourBoards => new()
    {
        { "line of three in a column", "RRRBR YGCMY GCMYG CMYGC MYGCM", "11100 00000 00000 00000 00000" },
        { "line of five in a column", "RRRRR YGCMY GCMYG CMYGC MYGCM", "11111 00000 00000 00000 00000" },
        { "line of three in a row", "RYGCM RGCMY RCMYG CMYGC MYGCM", "10000 10000 10000 00000 00000" },
        { "L shape", "RRRYG RGCMY RCMYG CMYGC MYGCM", "11100 10000 10000 00000 00000" },
        { "cross", "YGRGY CMRCM RRRRR MCRMC YGRGY", "00100 00100 11111 00100 00100" },
        { "gap", "RYRYC GCMYG CMYGC MYGCM YGCMY", "00000 00000 00000 00000 00000" },
        { "diagonal", "RYGCM YRCMY GCRYG CMYGC MYGCM", "00000 00000 00000 00000 00000" },
        { "whole board", "RRRRR RRRRR RRRRR RRRRR RRRRR", "11111 11111 11111 11111 11111" },
    };

    [Theory]
    [MemberData(nameof(ColourBoards))]
    public void Colour_lines_of_three_or_more_are_marked(string shape, string board, string expected)
    {
        using var game = new TestGame();
        var faces = Parse(board);
        SetDistinctOrientations(game, faces);
        var marks = game.Board.Zentaro(Colours(faces));
        Assert.True(Format(marks) == expected, $"{shape}: {Format(marks)}");
    }

    [Fact]
    public void Equal_orientations_rank_above_colour_and_never_give_three()
    {
        using var game = new TestGame();
        var faces = Parse("YGCMY GCMYG CMYGC MRRRR YGCMY");
        SetDistinctOrientations(game, faces);
        // Column 3: rows 1 to 4 are red; rows 2 to 4 stand in exactly the same orientation.
        var shared = game.Cube(3, 2).Transform.Rotation;
        game.Cube(3, 3).Transform.Rotation = shared;
        game.Cube(3, 4).Transform.Rotation = shared;

        var marks = game.Board.Zentaro(Colours(faces));
        Assert.Equal("00000 00000 00000 01222 00000", Format(marks));
    }

    [Theory]
    [InlineData(89.97f, 90.04f, true)]
    [InlineData(90.04f, 90.06f, false)]
    public void Orientation_texts_compare_at_one_decimal(float a, float b, bool same)
    {
        using var game = new TestGame();
        var faces = Parse("YGCMY GCMYG CMYGC MYGCM YGCMY");
        SetDistinctOrientations(game, faces);
        game.Cube(1, 0).Transform.EulerAngles = new Vector3(a, 0, 0);
        game.Cube(1, 1).Transform.EulerAngles = new Vector3(b, 0, 0);
        game.Cube(1, 2).Transform.EulerAngles = new Vector3(a, 0, 0);
        var colours = new Color[5, 5];
        var marks = game.Board.Zentaro(colours);
        Assert.Equal(same ? 2 : 1, marks[1, 0]);
    }

    private static void SetDistinctOrientations(TestGame game, Face[] faces)
    {
        game.SetBoard(faces);
        // A small spin about the line of sight makes every orientation text differ; the colours are handed to
        // the matching as a matrix, so the spins do not disturb them.
        var cubes = game.Cubes;
        for (int k = 0; k < 25; k++) cubes[k].Transform.Rotate(new Vector3(0, 0, 0.2f * (k + 1)), TurnAxes.Scene);
    }

    private static Color[,] Colours(Face[] faces)
    {
        var m = new Color[5, 5];
        for (int k = 0; k < 25; k++) m[k / 5, k % 5] = DrawCubes.FaceColor(faces[k]);
        return m;
    }

    private static Face[] Parse(string board)
    {
        var letters = board.Replace(" ", "", StringComparison.Ordinal);
        return [.. letters.Select(l => l switch
        {
            'R' => Face.Red, 'B' => Face.Blue, 'Y' => Face.Yellow, 'G' => Face.Green, 'C' => Face.Cyan, _ => Face.Magenta,
        })];
    }

    private static string Format(int[,] m) =>
        string.Join(' ', Enumerable.Range(0, 5).Select(i => string.Concat(Enumerable.Range(0, 5).Select(j => m[i, j]))));
}
