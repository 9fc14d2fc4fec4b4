using Zentaro.Desktop.Tests.Window;

namespace Zentaro.Desktop.Tests;

/// <summary>
/// The tests that run the game inside this process. The game keeps its state in static fields and a process has
/// one window, so these run one at a time, sharing one display; tests that start the game program as a process of
/// its own stay out of this collection and run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "In-process game";
}
