using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>Carried by the scene for its name only: it draws nothing and changes nothing.</summary>
public sealed class My_DrawCubesOnScreenAtStartup : Behaviour
{
}
