namespace Zentaro.Game.Menus;

/// <summary>
/// Something in front of the board that the back keys leave (the leaderboard, the buttons round the board holding
/// the focus); while it holds them, or in the frame it let go, the pause key is its, so that one press of Escape
/// never both closes it and pauses the game.
/// </summary>
public interface IHoldsBackKey
{
    bool HoldsBackKey { get; }
}
