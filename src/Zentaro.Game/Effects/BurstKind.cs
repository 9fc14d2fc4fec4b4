namespace Zentaro.Game.Effects;

/// <summary>Which effect a burst shows: the short flash or the longer smoke puff.</summary>
public enum BurstKind
{
    Explosion,
    Smoke,
}
