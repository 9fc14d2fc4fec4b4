using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

using Zentaro.Game.Board;
using Zentaro.Game.SceneParts;

namespace Zentaro.Game.Menus;

/// <summary>
/// Builds the results card: a panel between the "Game Over" caption above it and the try-again and "Watch replay"
/// buttons below it, with the score, the best, the score over the game's seconds, the rank, a chip per face colour
/// with its count, and the longest line. Everything on it is a child of the card's object, so whatever joins the
/// card later shows and hides with it.
/// </summary>
public static class ResultsCardPanel
{
    /// <summary>Where the card's centre sits, in reference pixels from the screen's centre.</summary>
    public static readonly Vector2 Centre = new(0, -40);

    /// <summary>The card's size in reference pixels.</summary>
    public static readonly Vector2 Size = new(460, 330);

    private const int Layer = -10;

    private static readonly Color Ink = new(0.86f, 0.89f, 1f, 1f);

    /// <summary>
    /// Creates the card's objects, hidden, and the behaviour that fills and shows them. The try-again button joins
    /// the card (beside its "Watch replay"), and has the keyboard focus when the card shows.
    /// </summary>
    public static ResultsCard Build(Scene scene, SceneObject? tryAgain = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var card = scene.CreateObject("ResultsCard");
        card.AddComponent(new Canvas { Anchor = Anchor.Center, Offset = Centre, Size = Size, Color = new Color(0.08f, 0.09f, 0.19f, 0.92f), Layer = Layer });

        // The score and the best on the left, the score over the game's seconds on the right.
        var score = AddText(scene, card, "ResultsScore", new Vector2(-108, 90), new Vector2(210, 80), 72, new Color(1f, 1f, 1f, 1f));
        var newBest = AddText(scene, card, "ResultsNewBest", new Vector2(-108, 143), new Vector2(200, 30), 22, new Color(1f, 0.82f, 0.25f, 1f));
        newBest.Value = "New best!";
        var best = AddText(scene, card, "ResultsBest", new Vector2(-108, 32), new Vector2(210, 34), 26, Ink);
        AddText(scene, card, "ResultsCurveCaption", new Vector2(110, 145), new Vector2(210, 24), 16, PanelStyle.Soft).Value = "Score by second";
        var curve = card.CreateChild("ResultsCurve").AddComponent(new Plot
        {
            Kind = PlotKind.Line,
            Anchor = Anchor.Center,
            Offset = Centre + new Vector2(110, 78),
            Size = new Vector2(210, 104),
            Color = new Color(1f, 0.78f, 0.30f, 1f),
            Layer = Layer + 1,
        });
        var rank = AddText(scene, card, "ResultsRank", new Vector2(0, -10), new Vector2(420, 32), 22, new Color(0.75f, 0.85f, 1f, 1f));

        var counts = new Text[6];
        for (int f = 0; f < 6; f++)
        {
            float x = -175 + (70 * f);
            var chip = card.CreateChild("ResultsChip" + f);
            chip.AddComponent(new Image { Anchor = Anchor.Center, Offset = Centre + new Vector2(x, -62), Size = new Vector2(46, 30), Color = DrawCubes.FaceColor((DrawCubes.Face)f), Layer = Layer + 1 });
            counts[f] = AddText(scene, card, "ResultsCount" + f, new Vector2(x, -96), new Vector2(64, 30), 24, Ink);
        }

        var lines = AddText(scene, card, "ResultsLines", new Vector2(0, -140), new Vector2(420, 30), 22, Ink);

        // Below the card: try-again and, beside it, the replay of the game just played.
        var watch = card.CreateChild("WatchReplayButton").AddButton("Watch replay", new Vector2(135, -262), new Vector2(180, 64), PanelStyle.Blue, fontSize: 24);
        if (tryAgain is not null)
        {
            tryAgain.Parent = card;
            if (tryAgain.GetComponent<Button>() is { } again)
            {
                again.Offset = new Vector2(-80, again.Offset.Y);
                again.Size = new Vector2(230, again.Size.Y);
            }
        }

        card.SetActive(false);

        // The behaviour stands beside the card: it must run while the card is hidden.
        return scene.CreateObject("Results").AddComponent(new ResultsCard
        {
            Card = card,
            ScoreText = score,
            BestText = best,
            NewBest = newBest.SceneObject,
            RankText = rank,
            FaceCounts = counts,
            LinesText = lines,
            CurvePlot = curve,
            WatchButton = watch,
            TryAgainButton = tryAgain?.GetComponent<Button>(),
        });
    }

    // Offsets are from the card's centre.
    private static Text AddText(Scene scene, SceneObject card, string name, Vector2 offset, Vector2 size, float fontSize, Color colour) =>
        card.CreateChild(name).AddText(Centre + offset, size, fontSize, colour, layer: Layer + 1);
}
