using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Menus;

namespace Zentaro.Game.SceneParts;

/// <summary>
/// The widgets of one leaderboard row, in the look every board of the panel shares: a light background, the rank,
/// the country's flag, the name and the score in red, laid out across the row's width.
/// </summary>
/// <param name="Background">The row's background, tinted per row.</param>
/// <param name="Rank">The rank, right-aligned before the flag.</param>
/// <param name="Flag">The country's flag picture.</param>
/// <param name="Name">The player's name.</param>
/// <param name="Score">The score, right-aligned at the row's end.</param>
public sealed record LeaderboardRowWidgets(Image Background, Text Rank, Image Flag, Text Name, Text Score)
{
    /// <summary>The rows' ink.</summary>
    public static readonly Color Ink = new(0.12f, 0.13f, 0.22f, 1);

    /// <summary>
    /// Adds the widgets to <paramref name="row"/> (a list's row object, whose widgets the list moves together) for a
    /// row <paramref name="width"/> × <paramref name="height"/> reference pixels, from <paramref name="layer"/> up.
    /// </summary>
    public static LeaderboardRowWidgets Add(SceneObject row, float width, float height, int layer)
    {
        ArgumentNullException.ThrowIfNull(row);
        // Laid out for the 456 × 76 row of the web board; a smaller row scales its columns and texts alike.
        float k = Math.Min(width / 456f, height / 76f);
        float x(float at) => at * width / 456f;
        var background = row.AddComponent(new Image { Size = new Vector2(width, height - 8), Layer = layer });
        var rank = row.CreateChild("Rank").AddText(new Vector2(x(-192), 0), new Vector2(60 * k, 40 * k), 26 * k, Ink, layer: layer + 1, alignment: 1);
        var flag = row.CreateChild("Flag").AddComponent(new Image
        {
            Offset = new Vector2(x(-128), 0),
            Size = new Vector2(48 * k, 32 * k),
            PictureOnly = true,
            Layer = layer + 1,
        });
        var name = row.CreateChild("UserName").AddText(new Vector2(x(10), 0), new Vector2(x(220), 40 * k), 26 * k, Ink, layer: layer + 1, alignment: 0);
        var score = row.CreateChild("Score").AddText(new Vector2(x(172), 0), new Vector2(100 * k, 40 * k), 26 * k, PanelStyle.Red, layer: layer + 1, alignment: 1);
        return new LeaderboardRowWidgets(background, rank, flag, name, score);
    }
}
