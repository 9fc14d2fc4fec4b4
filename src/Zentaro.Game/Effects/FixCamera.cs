using Zentaro.Engine;

namespace Zentaro.Game.Effects;

/// <summary>Carried by the camera for its name only: it does no work at creation or in any frame.</summary>
public sealed class FixCamera : Behaviour
{
}
