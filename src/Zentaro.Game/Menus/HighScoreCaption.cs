using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;

namespace Zentaro.Game.Menus;

/// <summary>
/// The small line under the heads-up "HighScore: N", which is the score of the game that ended last: it says so,
/// and gives the player's best beside it ("last game · best 1614").
/// </summary>
public sealed class HighScoreCaption : Behaviour
{
    /// <summary>The caption's 3D text.</summary>
    public Text3D? Caption;

    /// <summary>The results card, which keeps the personal best.</summary>
    public ResultsCard? Card;

    private long _shownBest = -1;

    protected override void Update()
    {
        if (Caption is null) return;
        long best = Card?.Best?.Score ?? 0;
        if (best == _shownBest) return;
        _shownBest = best;
        Caption.Value = best > 0 ? "last game · best " + best.ToString(CultureInfo.InvariantCulture) : "last game";
    }
}
