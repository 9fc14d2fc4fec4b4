namespace Zentaro.Desktop.Runs;

/// <summary>Which bot plays in a run without a player.</summary>
public enum BotKind
{
    None,
    Random,
    Greedy,
}
