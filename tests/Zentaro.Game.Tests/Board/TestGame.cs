using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;
using Zentaro.Tests;
using Face = Zentaro.Game.Board.DrawCubes.Face;

namespace Zentaro.Game.Tests.Board;

/// <summary>
/// A real game scene stepped frame by frame on a fixed 1/60 s step, with helpers to set the board, swipe and
/// wait for conditions.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public const float Step = 1f / 60f;

    private static readonly Dictionary<Face, Vector3> FaceRotations = new()
    {
        [Face.Blue] = new(0, 0, 0),
        [Face.Magenta] = new(0, 90, 0),
        [Face.Yellow] = new(90, 0, 0),
        [Face.Cyan] = new(0, 270, 0),
        [Face.Green] = new(270, 0, 0),
        [Face.Red] = new(0, 180, 0),
    };

    // Each game keeps its files (the last score, the personal best) in a folder of its own.
    private readonly TempDirectory _data = new();

    public TestGame(int seed = 1)
    {
        GamePaths.PersistentDataPath = _data.Path;
        Data.Initialise(new ScreenArea(0, 0, 540, 960));
        Audio = new RecordingAudioBackend();
        Scene = new Scene(seed, Audio);
        Refs = GameSceneBuilder.Build(Scene);
        Frame();
        // The random opening board usually matches at once: calm it, and let its pieces and tokens go.
        SetBoard(QuietFaces());
        FramesUntil(() => !Scene.Objects.Any(o => o.GetComponent<MeshFader>() is not null || o.GetComponent<BallScript>() is not null || o.GetComponent<ClockScript>() is not null), limit: 300);
        Data.TimeLeft = Data.DefaultTimeLeft;
        Data.CurrentScore = 0;
        Refs.Stats.Reset();
        Audio.Clear();
    }

    public Scene Scene { get; }

    public GameSceneRefs Refs { get; }

    public RecordingAudioBackend Audio { get; }

    public DrawCubes Board => Refs.Board;

    public SceneObject[] Cubes => Scene.FindTagged(DrawCubes.CubeTag);

    public SceneObject Cube(int c, int r) => Cubes[(5 * c) + r];

    /// <summary>A board with no line of any kind: face (c + 2r) mod 6 in cell (c, r).</summary>
    public static Face[] QuietFaces()
    {
        var faces = new Face[25];
        for (int k = 0; k < 25; k++) faces[k] = (Face)(((k / 5) + (2 * (k % 5))) % 6);
        return faces;
    }

    /// <summary>Sets every cube to show its face; <paramref name="spin"/> (quarter turns about the line of
    /// sight) varies the orientation without changing the front face.</summary>
    public void SetBoard(Face[] faces, Func<int, int>? spin = null)
    {
        var cubes = Cubes;
        for (int k = 0; k < 25; k++)
        {
            var q = Engine.Maths.EulerAngles.ToQuaternion(FaceRotations[faces[k]]);
            int quarter = spin?.Invoke(k) ?? (k % 4);
            cubes[k].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, quarter * MathF.PI / 2) * q;
        }
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Scene.RunFrame(Step);
    }

    /// <summary>Steps until the condition holds; fails after the limit.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 2000)
    {
        for (int n = 0; n < limit; n++)
        {
            if (condition()) return n;
            Frame();
        }

        throw new Xunit.Sdk.XunitException($"The condition did not hold within {limit} frames.");
    }

    public Vector2 ScreenOf(SceneObject cube)
    {
        var p = Scene.ActiveCamera!.WorldToScreenPoint(cube.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector2 at)
    {
        Scene.Input.QueueTouch(new Touch(TouchPhase.Began, at));
        Frame();
    }

    public void Release(Vector2 at)
    {
        Scene.Input.QueueTouch(new Touch(TouchPhase.Ended, at));
        Frame();
    }

    /// <summary>The folder the game keeps its files in.</summary>
    public string DataPath => _data.Path;

    public void Dispose()
    {
        Scene.Dispose();
        _data.Dispose();
    }
}
