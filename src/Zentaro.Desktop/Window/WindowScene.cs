using Zentaro.Desktop.Replays;
using Zentaro.Desktop.Runs;
using Zentaro.Desktop.Services;
using Zentaro.Engine;
using Zentaro.Game.SceneParts;

namespace Zentaro.Desktop.Window;

/// <summary>What a window runs: the view of a scene and, when the scene is the game, its builder's references.</summary>
/// <param name="View">The scene and the handles of what the window draws and plays in its own way.</param>
/// <param name="Game">The game's references, which a bot plays through; null for a scene that is not the game.</param>
public sealed record WindowScene(SceneView View, GameSceneRefs? Game = null)
{
    public Scene Scene => View.Scene;

    /// <summary>The ads the window draws (a strip along the bottom, a card in front); null: none.</summary>
    public DesktopAds? Ads { get; init; }

    /// <summary>The run's frame driver, with its sources and observers; null: the window makes one from its options.</summary>
    internal FrameDriver? Driver { get; init; }

    /// <summary>The run's recording, which the window's clicks go to; with <see cref="Driver"/> only.</summary>
    public RunRecording? Recording { get; init; }

    /// <summary>A bot plays the run: it closes a full-window ad with the close key as soon as the card can close.</summary>
    public bool BotClosesCards { get; init; }

    /// <summary>The game scene, with its view and its references.</summary>
    public static WindowScene Of(GameSceneRefs game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return new WindowScene(game.View, game);
    }

    /// <summary>A scene with nothing the window draws in its own way.</summary>
    public static WindowScene Of(Scene scene) => new(new SceneView(scene));
}
