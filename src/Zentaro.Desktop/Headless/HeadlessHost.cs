using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game;

namespace Zentaro.Desktop.Headless;

/// <summary>
/// Runs the game without a window or sound, as fast as it can, on a fixed step: a given seed gives the same run
/// frame for frame. A bot can play, and presses try-again between games.
/// </summary>
internal sealed class HeadlessHost(GameSceneRefs game, CommandLine options)
{
    private readonly Bot _bot = new(options.Bot, game.Scene, new GameRandom(options.Seed ^ 0x5eed));
    private int _games;
    private int _pointsAtGameStart;
    private bool _wasOver;

    /// <summary>Runs the frames and returns the summary line.</summary>
    public string Run(Func<bool>? keepRunning = null)
    {
        var scene = game.Scene;
        float step = (float)(1.0 / options.Fps);
        long frames = options.FrameBudget ?? (long)Math.Ceiling(70 * options.Fps);
        for (long f = 0; f < frames && !scene.QuitRequested && (keepRunning?.Invoke() ?? true); f++)
        {
            _bot.BeforeFrame();
            scene.RunFrame(step);
            AfterFrame();
        }

        return RunSummary.ToJson(scene, _bot.Swipes, Math.Max(_games, 1), GameStats.PointsTokensLanded - _pointsAtGameStart);
    }

    private void AfterFrame()
    {
        bool over = Data.GameOver != 0 && Data.GameOver != 3;
        if (over && !_wasOver) _games++;
        _wasOver = over;
        if (options.Bot == BotKind.None || Data.GameOver != 2 || _games >= options.Games) return;
        if (game.TryAgainButton.ActiveInHierarchy && game.TryAgainButton.GetComponent<Button>() is { } button)
        {
            button.Click();
            _pointsAtGameStart = GameStats.PointsTokensLanded;
        }
    }
}
