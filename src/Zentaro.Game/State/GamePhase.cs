namespace Zentaro.Game.State;

/// <summary>
/// The values of <see cref="Data.GameOver"/>, the phase of the game: play, the time run out, the end handled, and
/// a try-again on its way to the next game.
/// </summary>
public static class GamePhase
{
    /// <summary>A game is running.</summary>
    public const int Playing = 0;

    /// <summary>The time ran out: the board has moved away and the end of the game waits to be handled.</summary>
    public const int TimeUp = 1;

    /// <summary>The end of the game is handled: the score is saved and posted.</summary>
    public const int EndHandled = 2;

    /// <summary>Try-again was pressed; the next frame starts the next game.</summary>
    public const int TryAgain = 3;

    /// <summary>Whether a game has ended and the next one is not yet asked for (time up or end handled).</summary>
    public static bool IsOver(int phase) => phase is TimeUp or EndHandled;
}
