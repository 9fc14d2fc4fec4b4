namespace Zentaro.Game.Platform;

/// <summary>Opens an address outside the game (the system's browser or store application).</summary>
public interface IExternalBrowser
{
    /// <summary>Opens <paramref name="address"/>; returns at once.</summary>
    void Open(Uri address);
}
