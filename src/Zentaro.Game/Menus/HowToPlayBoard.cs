using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Board;
using Zentaro.Game.SceneParts;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Menus;

/// <summary>
/// A small looping board on the how-to-play page that shows one kind of match: a swipe turns the third cube of the
/// middle row, the row matches, bursts, sends its token to the reward line and fills again. Each cube is drawn as
/// its front with the top and right faces beside it, in the faces' own colours, so the window draws them in the
/// player's palette and with the faces' symbols when those are on. A colour match has three fronts alike; an
/// orientation match has all three faces alike.
/// </summary>
public sealed class HowToPlayBoard : Behaviour
{
    /// <summary>Seconds of one loop.</summary>
    public const float LoopSeconds = 4f;

    /// <summary>Cubes a side.</summary>
    public const int Side = 3;

    private const float Tile = 40, Edge = 9, Pitch = 58;

    // The loop: rest, the turn, the match swelling, the burst with the token's flight, the refill, rest.
    private const float TurnAt = 0.8f, TurnSeconds = 0.4f, LitAt = 1.3f, BurstAt = 1.8f, BurstSeconds = 0.4f, FillAt = 2.2f, FillSeconds = 0.4f, FadeAt = 3.6f;

    /// <summary>Which kind of match the board shows.</summary>
    public MatchKind Kind { get; init; }

    /// <summary>The cubes, [column, row] from the bottom left.</summary>
    public CubeTile[,] Tiles { get; } = new CubeTile[Side, Side];

    /// <summary>The token that flies from the matched row to <see cref="Reward"/>.</summary>
    public Image? Token { get; set; }

    /// <summary>The token's rim, for the clock token.</summary>
    public Image? TokenRim { get; set; }

    /// <summary>The line that says what the match pays, lit as the token lands.</summary>
    public Text? Reward { get; set; }

    /// <summary>Where the loop was last shown (0 to <see cref="LoopSeconds"/>).</summary>
    public float Shown { get; private set; }

    private double _start;
    private long _lastFrame = long.MinValue;

    /// <summary>The kinds of match the boards show.</summary>
    public enum MatchKind
    {
        /// <summary>Three fronts of one colour: a point each.</summary>
        Colour,

        /// <summary>Three cubes turned exactly alike: two seconds each.</summary>
        Orientation,
    }

    /// <summary>A cube as the board draws it: its front and, beside it, its top and right faces.</summary>
    /// <param name="Front">The face towards the player.</param>
    /// <param name="Top">The face on top, drawn as a strip above the front.</param>
    /// <param name="Right">The face on the right, drawn as a strip beside the front.</param>
    public sealed record CubeTile(Image Front, Image Top, Image Right);

    // (front, top, right) of each cube, by row from the bottom; the middle row's third cube before and after its turn
    // upwards (its front goes to the top, its bottom comes to the front), and the middle row after the refill.
    private static readonly (Face, Face, Face)[][] ColourBoard =
    [
        [(Face.Green, Face.Red, Face.Cyan), (Face.Yellow, Face.Magenta, Face.Blue), (Face.Cyan, Face.Red, Face.Yellow)],
        [(Face.Red, Face.Green, Face.Magenta), (Face.Red, Face.Yellow, Face.Cyan), (Face.Cyan, Face.Blue, Face.Green)],
        [(Face.Yellow, Face.Blue, Face.Magenta), (Face.Magenta, Face.Green, Face.Red), (Face.Blue, Face.Cyan, Face.Yellow)],
    ];

    private static readonly (Face, Face, Face) ColourTurned = (Face.Red, Face.Cyan, Face.Green);

    private static readonly (Face, Face, Face)[] ColourRefill = [(Face.Yellow, Face.Red, Face.Magenta), (Face.Blue, Face.Magenta, Face.Green), (Face.Magenta, Face.Yellow, Face.Red)];

    private static readonly (Face, Face, Face)[][] OrientationBoard =
    [
        [(Face.Magenta, Face.Red, Face.Yellow), (Face.Blue, Face.Cyan, Face.Green), (Face.Red, Face.Magenta, Face.Green)],
        [(Face.Green, Face.Blue, Face.Magenta), (Face.Green, Face.Blue, Face.Magenta), (Face.Blue, Face.Yellow, Face.Magenta)],
        [(Face.Red, Face.Yellow, Face.Cyan), (Face.Cyan, Face.Green, Face.Blue), (Face.Yellow, Face.Magenta, Face.Red)],
    ];

    private static readonly (Face, Face, Face) OrientationTurned = (Face.Green, Face.Blue, Face.Magenta);

    private static readonly (Face, Face, Face)[] OrientationRefill = [(Face.Cyan, Face.Red, Face.Green), (Face.Yellow, Face.Blue, Face.Cyan), (Face.Red, Face.Green, Face.Magenta)];

    /// <summary>The faces (front, top, right) the board shows at <paramref name="column"/>, <paramref name="row"/> at <paramref name="t"/> seconds into the loop.</summary>
    public (Face Front, Face Top, Face Right) FacesAt(int column, int row, float t)
    {
        bool orientation = Kind == MatchKind.Orientation;
        if (row == 1 && t >= BurstAt + (BurstSeconds / 2)) return (orientation ? OrientationRefill : ColourRefill)[column];
        if (row == 1 && column == 2 && t >= TurnAt + (TurnSeconds / 2)) return orientation ? OrientationTurned : ColourTurned;
        return (orientation ? OrientationBoard : ColourBoard)[row][column];
    }

    // The page shows over a game stood still.
    protected override bool UpdatesWhilePaused => true;

    protected override void OnInterface()
    {
        // Each time the page opens the loop starts from its beginning.
        if (Time.RealFrameCount != _lastFrame + 1) _start = Time.RealTime;
        _lastFrame = Time.RealFrameCount;
        Show((float)((Time.RealTime - _start) % LoopSeconds));
    }

    /// <summary>Sets every widget for <paramref name="t"/> seconds into the loop.</summary>
    public void Show(float t)
    {
        Shown = t;
        // The whole board fades out at the loop's end and in at its start, so the loop has no jump.
        float alpha = Math.Min(Math.Clamp(t / 0.3f, 0, 1), Math.Clamp((LoopSeconds - t) / (LoopSeconds - FadeAt), 0, 1));
        for (int c = 0; c < Side; c++)
        {
            for (int r = 0; r < Side; r++)
            {
                var (front, top, right) = FacesAt(c, r, t);
                float height = 1, size = 1;
                if (r == 1 && c == 2 && t >= TurnAt && t < TurnAt + TurnSeconds)
                {
                    // A quarter turn upwards: the front narrows to its top edge and the next face opens below it.
                    height = MathF.Abs(MathF.Cos(MathF.PI * (t - TurnAt) / TurnSeconds));
                }

                if (r == 1)
                {
                    // The matched row swells once before it bursts.
                    if (t >= LitAt && t < BurstAt) size = 1 + (0.15f * MathF.Sin(MathF.PI * (t - LitAt) / (BurstAt - LitAt)));
                    if (t >= BurstAt && t < BurstAt + BurstSeconds) size = 1 - ((t - BurstAt) / BurstSeconds);
                    else if (t >= FillAt - (FillSeconds / 2) && t < FillAt) size = 0;
                    else if (t >= FillAt && t < FillAt + FillSeconds) size = (t - FillAt) / FillSeconds;
                }

                Place(Tiles[c, r], c, r, front, top, right, size, height, alpha);
            }
        }

        PlaceToken(t, alpha);
    }

    private void Place(CubeTile tile, int c, int r, Face front, Face top, Face right, float size, float height, float alpha)
    {
        var centre = CellCentre(c, r);
        float s = Tile * size;
        // The front turns about its top edge, so its top stays put while it narrows.
        tile.Front.Offset = centre + new Vector2(0, s * (1 - height) / 2);
        tile.Front.Size = new Vector2(s, Math.Max(0.01f, s * height));
        tile.Front.Color = Faded(front, alpha);
        tile.Top.Offset = centre + new Vector2(Edge * size / 2, (s + (Edge * size)) / 2);
        tile.Top.Size = new Vector2(s, Edge * size);
        tile.Top.Color = Faded(top, alpha);
        tile.Right.Offset = centre + new Vector2((s + (Edge * size)) / 2, Edge * size / 2);
        tile.Right.Size = new Vector2(Edge * size, s);
        tile.Right.Color = Faded(right, alpha);
    }

    private void PlaceToken(float t, float alpha)
    {
        if (Token is null) return;
        bool flying = t >= BurstAt && t < FillAt + FillSeconds;
        Token.SceneObject.SetActive(flying);
        TokenRim?.SceneObject.SetActive(flying);
        float along = Math.Clamp((t - BurstAt) / (FillAt + FillSeconds - BurstAt), 0, 1);
        along = along * along * (3 - (2 * along));
        var from = CellCentre(1, 1);
        var to = Reward is null ? from : Reward.Offset + new Vector2(0, Reward.Size.Y / 2);
        var at = Vector2.Lerp(from, to, along);
        Token.Offset = at;
        if (TokenRim is not null) TokenRim.Offset = at;
        if (Reward is not null)
        {
            // The reward line lights as the token reaches it.
            float glow = t >= FillAt && t < FadeAt ? 1 : 0.7f;
            Reward.Color = new Color(1f, 0.85f, 0.35f, glow * Math.Max(alpha, 0.4f));
        }
    }

    /// <summary>The centre of the cube at <paramref name="c"/>, <paramref name="r"/> in reference pixels.</summary>
    public Vector2 CellCentre(int c, int r) => Centre + new Vector2((c - 1) * Pitch, (r - 1) * Pitch);

    /// <summary>The board's centre in reference pixels.</summary>
    public Vector2 Centre { get; init; }

    // A face's own colour, so that the window knows it for that face (its palette, its symbol).
    private static Color Faded(Face face, float alpha) => DrawCubes.FaceColor(face) with { A = alpha };

    /// <summary>Builds a board of <paramref name="kind"/> centred on <paramref name="centre"/> into <paramref name="page"/>, with its reward line.</summary>
    public static HowToPlayBoard Build(SceneObject page, MatchKind kind, Vector2 centre, string caption, string reward, int layer)
    {
        ArgumentNullException.ThrowIfNull(page);
        var o = page.CreateChild(kind + "Board");
        var board = o.AddComponent(new HowToPlayBoard { Kind = kind, Centre = centre });
        o.CreateChild(kind + "Caption").AddText(centre + new Vector2(0, 112), new Vector2(210, 30), 22, PanelStyle.Ink, layer: layer, value: caption);
        for (int c = 0; c < Side; c++)
        {
            for (int r = 0; r < Side; r++)
            {
                Image Face(string part, float roundness) => o.CreateChild($"{kind}Cube{c}{r}{part}").AddComponent(new Image { Roundness = roundness, Layer = layer });
                board.Tiles[c, r] = new CubeTile(Face("Front", 0.18f), Face("Top", 0.3f), Face("Right", 0.3f));
            }
        }

        board.Reward = o.CreateChild(kind + "Reward").AddText(centre + new Vector2(0, -118), new Vector2(210, 30), 22, PanelStyle.Title, layer: layer, value: reward);
        if (kind == MatchKind.Orientation)
        {
            board.TokenRim = o.CreateChild(kind + "TokenRim").AddComponent(new Image { Size = new Vector2(26, 26), Roundness = 1, Color = new Color(0.85f, 0.12f, 0.12f, 1), Layer = layer + 1 });
            board.Token = o.CreateChild(kind + "Token").AddComponent(new Image { Size = new Vector2(19, 19), Roundness = 1, Color = new Color(0.97f, 0.97f, 0.94f, 1), Layer = layer + 2 });
        }
        else
        {
            board.Token = o.CreateChild(kind + "Token").AddComponent(new Image { Size = new Vector2(22, 22), Roundness = 1, Color = new Color(1f, 0.78f, 0.1f, 1), Layer = layer + 2 });
        }

        board.Show(0);
        return board;
    }
}
