using System.Numerics;

namespace Zentaro.Desktop.Runs;

/// <summary>The pointer's state after one event: where it is (window pixels, y down) and whether its button is down.</summary>
internal readonly record struct PointerSample(Vector2 Position, bool Down);
