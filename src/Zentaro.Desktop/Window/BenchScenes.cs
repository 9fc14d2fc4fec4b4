using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zentaro.Engine;
using Zentaro.Game.SceneParts;
using Camera = Zentaro.Engine.Camera;
using EngineMesh = Zentaro.Engine.Mesh;

namespace Zentaro.Desktop.Window;

/// <summary>The loads of the render benchmark: a forced full-board burst, and plain Raylib drawing the same scene.</summary>
internal static class BenchScenes
{
    /// <summary>Bursts every board cube at once, as the biggest blow-up the game can have.</summary>
    public static void BurstAll(SceneView view)
    {
        if (view.Board is not { } board) return;
        foreach (var cube in view.BoardCubes)
        {
            board.Explode(cube.Transform, new Color32(255, 200, 60, 255), 0);
        }
    }

    /// <summary>The cubes and the pieces of the scene as they stand: mesh, pose and colour of each.</summary>
    public static (List<(EngineMesh, Matrix4x4, Zentaro.Engine.Color)> Cubes, List<(EngineMesh, Matrix4x4, Zentaro.Engine.Color)> Pieces) Snapshot(SceneView view)
    {
        var cubes = new List<(EngineMesh, Matrix4x4, Zentaro.Engine.Color)>();
        var pieces = new List<(EngineMesh, Matrix4x4, Zentaro.Engine.Color)>();
        foreach (var cube in view.BoardCubes) Add(cube, cubes);
        for (int i = 0; i < view.Pieces.Count; i++) Add(view.Pieces[i].SceneObject, pieces);
        return (cubes, pieces);

        static void Add(SceneObject o, List<(EngineMesh, Matrix4x4, Zentaro.Engine.Color)> list)
        {
            if (!o.ActiveInScene || o.GetComponent<MeshHolder>()?.Mesh is not { } mesh || o.GetComponent<Renderer>() is not { } r) return;
            list.Add((mesh, o.Transform.LocalToWorld, r.DrawMaterial?.Color ?? Zentaro.Engine.Color.White));
        }
    }

    /// <summary>
    /// The processor use, as a share of one core, of plain Raylib drawing <paramref name="cubes"/> with its default
    /// shader at 60 frames a second for <paramref name="seconds"/>.
    /// </summary>
    public static double PlainRaylibCpuUse(Camera camera, List<(EngineMesh Mesh, Matrix4x4 Pose, Zentaro.Engine.Color Color)> cubes, double seconds)
    {
        using var meshes = new MeshCache();
        var material = Raylib.LoadMaterialDefault();
        var rc = SceneRenderer.ToRaylibCamera(camera);
        Raylib.SetTargetFPS(60);
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(t0).TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.BeginMode3D(rc);
            Rlgl.DisableBackfaceCulling();
            foreach (var (mesh, pose, color) in cubes)
            {
                if (meshes.Get(mesh) is not { } gpu) continue;
                SetColor(material, color);
                Raylib.DrawMesh(gpu, material, SceneSpace.ModelMatrix(pose));
            }

            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        process.Refresh();
        double share = (process.TotalProcessorTime - cpu0).TotalSeconds / Stopwatch.GetElapsedTime(t0).TotalSeconds * 100;
        Raylib.SetTargetFPS(0);
        return share;

        static unsafe void SetColor(Raylib_cs.Material material, Zentaro.Engine.Color color) => material.Maps[(int)MaterialMapIndex.Albedo].Color = MeshCache.Convert(color);
    }

    /// <summary>
    /// Frame times of plain Raylib with its default shader and one DrawMesh call per object: the cubes alone for
    /// <paramref name="playFrames"/> frames, then the cubes and the pieces for <paramref name="burstFrames"/> frames.
    /// </summary>
    public static (List<double> Cubes, List<double> Burst) PlainRaylib(
        Camera camera,
        List<(EngineMesh Mesh, Matrix4x4 Pose, Zentaro.Engine.Color Color)> cubes,
        List<(EngineMesh Mesh, Matrix4x4 Pose, Zentaro.Engine.Color Color)> pieces,
        int playFrames,
        int burstFrames)
    {
        using var meshes = new MeshCache();
        var material = Raylib.LoadMaterialDefault();
        var rc = SceneRenderer.ToRaylibCamera(camera);
        var cubesTimes = new List<double>(playFrames);
        var burstTimes = new List<double>(burstFrames);
        var sw = new Stopwatch();
        for (int f = 0; f < playFrames + burstFrames; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.BeginMode3D(rc);
            Rlgl.DisableBackfaceCulling();
            Draw(cubes);
            if (f >= playFrames) Draw(pieces);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            (f < playFrames ? cubesTimes : burstTimes).Add(sw.Elapsed.TotalMilliseconds);
        }

        return (cubesTimes, burstTimes);

        unsafe void Draw(List<(EngineMesh Mesh, Matrix4x4 Pose, Zentaro.Engine.Color Color)> list)
        {
            foreach (var (mesh, pose, color) in list)
            {
                if (meshes.Get(mesh) is not { } gpu) continue;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = MeshCache.Convert(color);
                Raylib.DrawMesh(gpu, material, SceneSpace.ModelMatrix(pose));
            }
        }
    }
}
