using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game;

/// <summary>
/// Builds the results card: a panel between the "Game Over" caption above it and the try-again button below it,
/// with the score, the best, the rank, a chip per face colour with its count, and the longest line. Everything
/// on it is a child of the card's object, so whatever joins the card later shows and hides with it.
/// </summary>
public static class ResultsCardPanel
{
    /// <summary>Where the card's centre sits, in reference pixels from the screen's centre.</summary>
    public static readonly Vector2 Centre = new(0, -40);

    /// <summary>The card's size in reference pixels.</summary>
    public static readonly Vector2 Size = new(460, 330);

    private const int Layer = -10;

    private static readonly Color Ink = new(0.86f, 0.89f, 1f, 1f);

    /// <summary>Creates the card's objects, hidden, and the behaviour that fills and shows them.</summary>
    public static ResultsCard Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var card = scene.CreateObject("ResultsCard");
        card.AddComponent(new Canvas { Anchor = Anchor.Center, Offset = Centre, Size = Size, Color = new Color(0.08f, 0.09f, 0.19f, 0.92f), Layer = Layer });

        var score = AddText(scene, card, "ResultsScore", new Vector2(0, 85), new Vector2(300, 80), 72, new Color(1f, 1f, 1f, 1f));
        var newBest = AddText(scene, card, "ResultsNewBest", new Vector2(160, 100), new Vector2(130, 34), 24, new Color(1f, 0.82f, 0.25f, 1f));
        newBest.Value = "New best!";
        var best = AddText(scene, card, "ResultsBest", new Vector2(0, 28), new Vector2(400, 36), 28, Ink);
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
        card.SetActive(false);

        // The behaviour stands beside the card: it must run while the card is hidden.
        return scene.CreateObject("Results").AddComponent(new ResultsCard
        {
            Card = card,
            ScoreText = score,
            BestText = best,
            NewBest = newBest.GameObject,
            RankText = rank,
            FaceCounts = counts,
            LinesText = lines,
        });
    }

    // Offsets are from the card's centre.
    private static Text AddText(Scene scene, GameObject card, string name, Vector2 offset, Vector2 size, float fontSize, Color colour) =>
        card.CreateChild(name).AddComponent(new Text
        {
            Anchor = Anchor.Center,
            Offset = Centre + offset,
            Size = size,
            FontSize = fontSize,
            Color = colour,
            Layer = Layer + 1,
        });
}
