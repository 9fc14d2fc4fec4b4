using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Actions;
using Zentaro.Game.Rules;
using Zentaro.Game.State;

namespace Zentaro.Game.Board;

public sealed partial class DrawCubes
{
    /// <summary>How far the board moves away (along +z) between the end of a game and the next.</summary>
    public const float AwayOffset = 100f;

    /// <summary>Length of the ray cast of a press.</summary>
    public const float PressRayLength = 1000f;

    private const float ZeroSwipeLength = 0.00001f;

    private static readonly int[,] RenewalMatrix = NewRenewalMatrix();

    /// <summary>
    /// The frame loop: a new game after try-again, the back key, requested sounds, the swipe and the board check
    /// while the board has the input, and the end of the game when the time is up.
    /// </summary>
    protected override void Update()
    {
        if (Data.GameOver == GamePhase.TryAgain)
        {
            GameOverText?.SetActive(false);
            Data.GameOver = GamePhase.Playing;
            Data.TimeLeft = Data.DefaultTimeLeft;
            // A turn still running from the last game keeps the board busy until it ends.
            Data.ReadyToSwipe = _turns.Count > 0 ? 1 : 0;
            TryAgainBtn?.SetActive(false);
            objs = SearchCubes();
            for (int k = 0; k < 25; k++) objs[k].Transform.Position += new Vector3(0, 0, -AwayOffset);
            BlowUpCube(RenewalMatrix);
        }

        // The desktop's back key is the Quit action (Ctrl+Q, the window's close button, the pause menu's Quit);
        // the Escape key opens the pause menu instead.
        if (Input.GetActionDown(GameAction.Quit)) Scene.Quit();

        if (Data.MakeClockSound == 1)
        {
            MakeTickSoundSource?.UnmuteEnableAndPlay();
            Data.MakeClockSound = 0;
        }

        if (Data.MakeScoreSound == 1)
        {
            MakeScoreSoundSource?.UnmuteEnableAndPlay();
            Data.MakeScoreSound = 0;
        }

        if (Data.GameOver == GamePhase.Playing && Data.whereami == 0)
        {
            TryAgainBtn?.SetActive(false);
            GameOverText?.SetActive(false);
            Swipe();
            KeyTurn();
            if (Data.ReadyToSwipe == 0) CheckIt();
        }

        if (Data.TimeLeft > 0) return;
        Data.TimeLeft = 0;
        GameOverText?.SetActive(true);
        objs = SearchCubes();
        if (Data.GameOver == GamePhase.Playing)
        {
            for (int k = 0; k < 25; k++) objs[k].Transform.Position += new Vector3(0, 0, AwayOffset);
            Data.GameOver = GamePhase.TimeUp;
        }

        TryAgainBtn?.SetActive(true);
    }

    /// <summary>
    /// Reads the first touch: a press casts a ray for the cube under it; a release on a pressed cube is judged
    /// by direction and starts one turn per test that passes.
    /// </summary>
    public void Swipe()
    {
        if (Input.TouchCount == 0 || Data.ReadyToSwipe != 0) return;
        var t = Input.GetTouch(0);

        if (t.Phase == TouchPhase.Began)
        {
            var camera = Scene.ActiveCamera ?? throw new InvalidOperationException("The scene has no active camera to cast the press ray from.");
            Scene.Raycast(camera.ScreenPointToRay(Input.PointerPosition), PressRayLength, out hit);
            if (hit.SceneObject?.Tag == CubeTag) Data.RayHitCube = 1;
            firstPressPos = t.Position;
        }

        if (t.Phase != TouchPhase.Ended || Data.RayHitCube != 1) return;
        secondPressPos = t.Position;
        var delta = secondPressPos - firstPressPos;
        float length = delta.Length();
        currentSwipe = length > ZeroSwipeLength ? delta / length : Vector2.Zero;

        if (hit.SceneObject is not { } cube || cube.Tag != CubeTag) return;
        Data.WaitPlz = 1;
        float x = currentSwipe.X, y = currentSwipe.Y, sens = SensiTouch;
        if (y > 0 && x > -sens && x < sens) StartTurn(TurnCode.Up, cube);
        if (y < 0 && x > -sens && x < sens) StartTurn(TurnCode.Down, cube);
        if (x < 0 && y > -sens && y < sens) StartTurn(TurnCode.Left, cube);
        if (x > 0 && y > -sens && y < sens) StartTurn(TurnCode.Right, cube);
    }

    /// <summary>
    /// A turn asked for by a key or a gamepad button: the cursor's cube turns exactly as a swipe on it in the
    /// same direction would turn it, and only when a swipe would be taken.
    /// </summary>
    public void KeyTurn()
    {
        if (Cursor is null) return;
        int code = Cursor.Play(objs);
        if (code < 0 || Data.ReadyToSwipe != 0 || objs.Length != 25) return;
        Data.WaitPlz = 1;
        StartTurn(code, objs[Cursor.Index]);
    }

    private LastBoardCheck _lastCheck = new();

    // The board check writes each of its readings into one of two matrices, by turns: a check allocates nothing,
    // and one that stops half-way (a cube read between two faces) leaves the matrices in Data whole.
    private MatrixPair<Color> _colourMatrices = new();
    private MatrixPair<int> _blowUpMatrices = new();

    /// <summary>The board check: read the colours, find the matches, blow them up.</summary>
    /// <remarks>When no cube has turned since a check that found nothing, the check would find nothing again and
    /// leave <see cref="Data"/> as it is, so it is skipped.</remarks>
    public void CheckIt()
    {
        if (_lastCheck.StillHolds(Scene, objs, Faces)) return;
        Data.ColorMatrix = _colourMatrices.Stored(ReadBoardValues(_colourMatrices.Spare));
        Data.CubesToBlowUp = _blowUpMatrices.Stored(FindLines(Data.ColorMatrix, _blowUpMatrices.Spare));
        BlowUpCube(Data.CubesToBlowUp);
        _lastCheck.Remember(objs, Faces);
    }

    /// <summary>Two 5 × 5 matrices used by turns: the spare one is written while the other stays where it was stored.</summary>
    private sealed class MatrixPair<T>
    {
        private readonly T[][,] _matrices = [new T[5, 5], new T[5, 5]];
        private int _spare;

        /// <summary>The matrix to write next: never the one last stored.</summary>
        public T[,] Spare => _matrices[_spare];

        /// <summary>Marks <paramref name="written"/> (the spare one, now written) as stored, and returns it.</summary>
        public T[,] Stored(T[,] written)
        {
            _spare ^= 1;
            return written;
        }
    }

    private void StartTurn(int turnCode, SceneObject cube)
    {
        Stats.TurnsStarted++;
        SwipeSound?.UnmuteEnableAndPlay();
        StartRoutine(MyCoroutine(turnCode, cube));
    }

    private static int[,] NewRenewalMatrix()
    {
        var m = new int[5, 5];
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++) m[i, j] = (int)BlowUpCode.Reorient;
        }

        return m;
    }
}
