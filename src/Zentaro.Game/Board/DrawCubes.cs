using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Engine.Ui;
using Zentaro.Game.Effects;
using Zentaro.Game.Rules;
using Zentaro.Game.State;

namespace Zentaro.Game.Board;

/// <summary>
/// The board controller: owns the 25 cubes, lays them out, runs the frame loop with the swipe input, the cube
/// turns, board reading, match finding, blow-ups, the fragment explosions and the game timer. Its operations are
/// split by concern over the partial files next to this one.
/// </summary>
public sealed partial class DrawCubes : Behaviour
{
    public Text? blabla;
    public SceneObject? exploPrefab;
    public SceneObject? smokePrefab;
    private Dictionary<Vector3, Face> Faces;
    public SceneObject? GameOverText;
    public SceneObject[] objs = [];
    public SceneObject[] objsnew = [];
    public float rotSpeed;
    public SceneObject? s;
    public SceneObject? TimeAnimatedPrefab;
    public SceneObject? PointsAnimatedPrefab;
    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 currentSwipe;
    public float SensiTouch;
    public RaycastHitInfo hit;
    public float SpinTime;
    public AudioSource? MakeTickSoundSource;
    public AudioSource? MakeScoreSoundSource;
    public AudioSource? GlassShutterSound;
    public AudioSource? DoubleSound;
    public AudioSource? SwipeSound;
    public AudioSource? TimeRuningOutSound;
    public SceneObject? TryAgainBtn;
    public string? leaderboard;

    /// <summary>The highlighted cell that keys and a gamepad turn; none in a scene without one.</summary>
    public BoardCursor? Cursor;

    public DrawCubes()
    {
        Faces = NewFaceTable();
        SensiTouch = 0.5f;
        Pieces = new PieceList(PieceMeshes);
    }

    /// <summary>Where turns, bursts and pieces are counted: the scene builder hands in the scene's totals.</summary>
    public GameStats Stats { get; set; } = new();

    /// <summary>Not used by the game.</summary>
    public bool IsConnectedToGoogleServices { get; set; }

    /// <summary>The face table; nothing in the game reads it through this property.</summary>
    public Dictionary<Vector3, Face> Faces1
    {
        get => Faces;
        set => Faces = value;
    }

    protected override void OnCloned()
    {
        Faces = NewFaceTable();
        _lastCheck = new LastBoardCheck();
        _colourMatrices = new MatrixPair<Color>();
        _blowUpMatrices = new MatrixPair<int>();
    }
}
