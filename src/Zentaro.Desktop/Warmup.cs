using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Physics;
using Zentaro.Game;

namespace Zentaro.Desktop;

/// <summary>
/// Simulates a throwaway burst in a world of its own, on a worker thread while the window opens, so that the
/// physics code is compiled before the game's first match and that match does not stutter. It shares no state
/// with the game. Its task never fails: an error is logged, and the game only loses the head start.
/// </summary>
internal static class Warmup
{
    public static Task StartPhysics() => Task.Run(static () =>
    {
        try
        {
            Simulate();
        }
        catch (Exception e)
        {
            Log.Warning($"The physics warm-up failed ({e.GetType().Name}: {e.Message}); the first burst may stutter.");
        }
    });

    private static void Simulate()
    {
        using var world = new PhysicsWorld();
        var pieces = FragmentRecipe.Tetrahedra(CubeMesh.Create(), FragmentRecipe.ApexDistance(Vector3.One));
        for (int c = 0; c < 5; c++)
        {
            for (int r = 0; r < 5; r++)
            {
                var at = DrawCubes.CellPosition(c, r);
                world.AddStaticBox(Vector3.One, at, Quaternion.Identity, owner: null);
                foreach (var (a, b, d, apex) in pieces)
                {
                    world.AddDynamicTetrahedron(a, b, d, apex, at + FragmentRecipe.Offset, Quaternion.Identity, owner: null);
                }
            }
        }

        for (int step = 0; step < 6; step++) world.Step(1 / 60f);
    }
}
