using Zentaro.Engine;
using Zentaro.Game.Effects;
using Zentaro.Game.Menus;
using Zentaro.Game.Replays;
using Zentaro.Game.Services;

namespace Zentaro.Game.SceneParts;

/// <summary>
/// The behaviours of a built game scene that a host wires to its own parts (settings, recording, stats, the
/// window's drawing): handed over by the builder, so that no host searches the scene for them. The online ones are
/// null in a scene built without services.
/// </summary>
public sealed record GameSceneParts(
    PauseMenu Menu,
    ModeChoice? ModeChoice,
    SettingsPage? SettingsPage,
    StatsPage? StatsPage,
    ResultsCard Results,
    HintFinder Hints,
    SwipeHint SwipeHint,
    ReplayWatch ReplayWatch,
    LeaderboardManager? GamesBoard,
    Admob? Ads,
    GPG_Script? SignIn)
{
    /// <summary>The parts of <paramref name="scene"/>, as the builder made them; found once, when it has built the scene.</summary>
    internal static GameSceneParts Of(Scene scene, PauseMenu menu, SettingsPage settings, ResultsCard results, HintFinder hints, SwipeHint swipeHint, ReplayWatch replayWatch) =>
        new(menu, scene.FindComponent<ModeChoice>(), settings, scene.FindComponent<StatsPage>(), results, hints, swipeHint, replayWatch,
            scene.FindComponent<LeaderboardManager>(), scene.FindComponent<Admob>(), scene.FindComponent<GPG_Script>());
}
