using System.Numerics;
using Zentaro.Engine;

using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Effects;

/// <summary>A real scene with a board controller (its own hooks switched off) and cubes to shatter.</summary>
internal sealed class ExplosionRig : IDisposable
{
    public ExplosionRig(int seed = 7)
    {
        Data.Initialise(default);
        Scene = new Scene(seed);
        // Only the explosion operations are under test; the controller's own frame hooks stay quiet.
        Board = Scene.CreateObject("Board").AddComponent(new DrawCubes { Enabled = false });
    }

    public Scene Scene { get; }

    public DrawCubes Board { get; }

    /// <summary>A unit cube: 24 vertices, 4 per face, 12 outward-wound triangles, one uv square per face.</summary>
    public static Mesh UnitCubeMesh()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            foreach (float sign in new[] { 1f, -1f })
            {
                Vector3 n = axes[axis] * sign, u = axes[(axis + 1) % 3], v = axes[(axis + 2) % 3];
                if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) (u, v) = (v, u);
                int first = vertices.Count;
                Vector3 c = n * 0.5f;
                vertices.AddRange([c - ((u + v) * 0.5f), c + ((u - v) * 0.5f), c + ((u + v) * 0.5f), c + ((v - u) * 0.5f)]);
                normals.AddRange([n, n, n, n]);
                uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
                triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        }

        var mesh = new Mesh { Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv], Triangles = [.. triangles] };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A cube object as the board has them: mesh, white material, static box collider.</summary>
    public SceneObject AddCube(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var cube = Scene.CreateObject("Cube");
        cube.Transform.Position = position;
        cube.Transform.Rotation = rotation ?? Quaternion.Identity;
        cube.Transform.LocalScale = scale ?? Vector3.One;
        cube.AddComponent(new MeshHolder { Mesh = UnitCubeMesh() });
        cube.AddComponent(new Renderer { AssignedMaterial = new Material { Name = "cube", Color = Color.White } });
        cube.AddComponent(new BoxCollider());
        return cube;
    }

    /// <summary>A wide static floor whose top is at <paramref name="top"/>.</summary>
    public SceneObject AddFloor(float top)
    {
        var floor = Scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        return floor;
    }

    /// <summary>Live explosion pieces in creation order.</summary>
    public List<SceneObject> Pieces() =>
        [.. Scene.Objects.Where(o => !o.IsDestroyed && o.GetComponent<MeshFader>() is not null)];

    public static Mesh MeshOf(SceneObject o) => o.GetRequiredComponent<MeshHolder>().Mesh!;

    public static Color ColourOf(SceneObject o) => o.GetRequiredComponent<Renderer>().DrawMaterial!.Color;

    public void Run(int frames, float dt = 1 / 60f)
    {
        for (int i = 0; i < frames; i++) Scene.RunFrame(dt);
    }

    public void Dispose() => Scene.Dispose();
}
