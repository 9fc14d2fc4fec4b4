using System.Numerics;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Zentaro.Engine;
using Zentaro.Engine.Physics;
using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.SceneParts;
using Zentaro.Game.Services;

namespace Zentaro.Desktop;

/// <summary>
/// Work done early on a worker thread, so that the game does not wait for it later. No task shares state with the
/// game, and none fails it.
/// </summary>
internal static class Warmup
{
    /// <summary>
    /// Loads SQLite (its native library and the layer over it) and the cryptography library on a worker while the
    /// settings load, so that the local services' database, which the first frame waits for, their access code and
    /// the stats history come without that wait; then writes the country detection's request body, whose first JSON
    /// serialisation the first frame would otherwise pay.
    /// </summary>
    public static Task StartStorage() => Task.Run(static () =>
    {
        try
        {
            RandomNumberGenerator.GetBytes(1);
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            CountryDetectionScript.WriteBodyAhead();
        }
        catch (Exception)
        {
            // Whatever stops SQLite here stops the real databases too, and they say so.
        }
    });

    /// <summary>
    /// Simulates a throwaway burst in a world of its own while the window opens, so that the physics code is compiled
    /// before the game's first match and that match does not stutter. An error is logged, and the game only loses the
    /// head start.
    /// </summary>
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

    /// <summary>
    /// Compiles Jitter2's contact solver on a thread of its own as a headless run's frames begin (see
    /// <see cref="ContactSolverCode"/>), so that the first burst finds it compiled. It holds no state, so nothing waits
    /// for it: a run that ends first only leaves it unfinished. An error is logged, and the first burst compiles it.
    /// </summary>
    public static void StartContactSolver()
    {
        // A natively compiled release has all of it compiled already.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        new Thread(static () =>
        {
            try
            {
                ContactSolverCode.Compile();
            }
            catch (Exception e)
            {
                Log.Warning($"Compiling the contact solver ahead failed ({e.GetType().Name}: {e.Message}); the first burst compiles it.");
            }
        })
        {
            IsBackground = true,
            Name = "Contact solver compile",
        }.Start();
    }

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
