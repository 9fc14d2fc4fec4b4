using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;
using Zentaro.Game.State;

namespace Zentaro.Game.Effects;

/// <summary>
/// A small line under the stored score while a game runs: how far ahead of or behind the personal best the
/// player is, against the best game's score at the same second of play. Empty before the first whole second,
/// without a best, and outside play.
/// </summary>
public sealed class PaceText : Behaviour
{
    /// <summary>Colour while ahead of the best.</summary>
    public static readonly Color Ahead = new(0.45f, 0.95f, 0.55f, 1f);

    /// <summary>Colour while behind the best.</summary>
    public static readonly Color Behind = new(1f, 0.66f, 0.35f, 1f);

    private static readonly Color Level = new(0.8f, 0.85f, 1f, 1f);

    /// <summary>Where the best and this game's seconds come from.</summary>
    public ResultsCard? Card;

    /// <summary>The line to fill.</summary>
    public Text? Line;

    private long _shown = long.MinValue;

    protected override void Update()
    {
        if (Line is null) return;
        long? diff = Difference();
        long key = diff ?? long.MinValue;
        if (key == _shown) return;
        _shown = key;
        var inv = CultureInfo.InvariantCulture;
        (Line.Value, Line.Color) = diff switch
        {
            null => ("", Level),
            > 0 => (string.Create(inv, $"+{diff} ahead of your best"), Ahead),
            < 0 => (string.Create(inv, $"{-diff} behind your best"), Behind),
            _ => ("level with your best", Level),
        };
    }

    /// <summary>The score now minus the best game's score at this second, or null when there is nothing to compare.</summary>
    public long? Difference()
    {
        if (Card?.Best is not { } best || Data.GameOver != GamePhase.Playing) return null;
        var curve = best.Curve;
        int seconds = Card.Results.Curve.Count;
        if (curve.Count == 0 || seconds == 0) return null;
        return Data.CurrentScore - curve[Math.Min(seconds, curve.Count) - 1];
    }
}
