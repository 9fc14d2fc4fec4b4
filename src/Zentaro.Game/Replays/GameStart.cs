using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Effects;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Replays;

/// <summary>A cube's place and rotation, bit for bit.</summary>
public readonly record struct CubePose(Vector3 Position, Quaternion Rotation);

/// <summary>A quarter turn under way: its turn code, the cube's board-list entry and the 9-degree steps made.</summary>
public readonly record struct TurnInProgress(int Code, int Cube, int StepsDone);

/// <summary>A reward token still flying: a clock token or a points token, where it is and where it flies to.</summary>
public readonly record struct TokenInFlight(bool Clock, Vector3 Position, Quaternion Rotation, Vector3 Target);

/// <summary>The scene's running totals (<see cref="GameStats"/>) as they stood.</summary>
public readonly record struct GameTotals(int Turns, int ColourCubes, int OrientationCubes, int Pieces, int PointsTokens, int ClockTokens, int[] ColourCubesByFace);

/// <summary>
/// What a game takes over from the game before it in the same run: everything of the scene that the game's play
/// reads or that the run's line shows. A game kept on its own is played from a fresh scene of the run's seed set to
/// this point, just before the frame in which it began (the try-again press is its first input). The rest of the
/// scene starts afresh: the sounds, the services' replies, and the fragments of the last bursts, which vanish within
/// two seconds and which no physics world with another history would make fall bit for bit the same; the one way
/// they touch play, standing in a press's way, is replayed from the recorded hits (<see cref="ReplayEventKind.Hit"/>).
/// </summary>
public sealed record GameStart
{
    /// <summary>The random source's state (<see cref="GameRandom.StateLength"/> integers).</summary>
    public required int[] Random { get; init; }

    public double Time { get; init; }

    public long Frames { get; init; }

    public double RealTime { get; init; }

    public long RealFrames { get; init; }

    /// <summary>The game time of the timer's next second.</summary>
    public double TimerDueAt { get; init; }

    public int Phase { get; init; }

    public int TimeLeft { get; init; }

    public long Score { get; init; }

    public long HighScore { get; init; }

    public int ReadyToSwipe { get; init; }

    public int RayHitCube { get; init; }

    public int WaitPlz { get; init; }

    public int ClockSound { get; init; }

    public int ScoreSound { get; init; }

    public int Whereami { get; init; }

    public int AdCounter { get; init; }

    public int AdDisplay { get; init; }

    public int VideoCounter { get; init; }

    /// <summary>The 25 cubes in board-list order.</summary>
    public required CubePose[] Cubes { get; init; }

    public IReadOnlyList<TurnInProgress> Turns { get; init; } = [];

    public IReadOnlyList<TokenInFlight> Tokens { get; init; } = [];

    /// <summary>The board-list entry of the cube the latest press hit; −1 when it hit nothing or something else.</summary>
    public int PressedCube { get; init; } = -1;

    public Vector2 FirstPress { get; init; }

    public Vector2 SecondPress { get; init; }

    public Vector2 CurrentSwipe { get; init; }

    public int CursorColumn { get; init; } = 2;

    public int CursorRow { get; init; } = 2;

    public bool CursorShown { get; init; }

    public Vector2 CursorPointer { get; init; } = new(float.NaN);

    /// <summary>The pointer's position.</summary>
    public Vector2 Pointer { get; init; }

    public IReadOnlyList<Key> HeldKeys { get; init; } = [];

    public required GameTotals Totals { get; init; }

    /// <summary>Whether the results card shows, and the score it shows.</summary>
    public bool CardShown { get; init; }

    public long CardScore { get; init; }

    /// <summary>The player's best score and its curve (a score at every second), as the card knew them.</summary>
    public long BestScore { get; init; }

    public IReadOnlyList<int> BestCurve { get; init; } = [];

    /// <summary>Turns made before the game began, as the mode choice counts them.</summary>
    public int TurnsAtGameStart { get; init; }

    /// <summary>Games that ended in the run before this one.</summary>
    public int GamesBefore { get; init; }

    /// <summary>Swipes the run had made before this game.</summary>
    public int SwipesBefore { get; init; }

    /// <summary>Points tokens landed before this game, for the points of the game.</summary>
    public int PointsBefore { get; init; }

    /// <summary>
    /// Takes what the next game carries over from <paramref name="game"/> as it stands between two frames; null when
    /// the board is not whole (then the next game is kept with the one before it).
    /// </summary>
    public static GameStart? Capture(GameSceneRefs game, int gamesBefore, int swipesBefore)
    {
        ArgumentNullException.ThrowIfNull(game);
        var scene = game.Scene;
        var board = game.Board;
        var cubes = board.objs;
        if (cubes.Length != 25 || double.IsNaN(board.TimerDueAt)) return null;
        var random = new int[GameRandom.StateLength];
        scene.Random.SaveState(random);
        var poses = new CubePose[25];
        for (int k = 0; k < 25; k++) poses[k] = new CubePose(cubes[k].Transform.Position, cubes[k].Transform.Rotation);
        var turns = new List<TurnInProgress>();
        foreach (var turn in board.TurnsUnderWay)
        {
            int cube = Array.IndexOf(cubes, turn.Cube);
            if (cube < 0 || turn.Code is < 0 or > 3) return null;
            turns.Add(new TurnInProgress(turn.Code, cube, turn.StepsDone));
        }

        var tokens = new List<TokenInFlight>();
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed) continue;
            if (o.GetComponent<BallScript>() is { } ball) tokens.Add(new TokenInFlight(false, o.Transform.Position, o.Transform.Rotation, ball.target));
            else if (o.GetComponent<ClockScript>() is { } clock) tokens.Add(new TokenInFlight(true, o.Transform.Position, o.Transform.Rotation, clock.target));
        }

        var stats = game.Stats;
        var cursor = board.Cursor;
        return new GameStart
        {
            Random = random,
            Time = scene.Time.Time,
            Frames = scene.Time.FrameCount,
            RealTime = scene.Time.RealTime,
            RealFrames = scene.Time.RealFrameCount,
            TimerDueAt = board.TimerDueAt,
            Phase = Data.GameOver,
            TimeLeft = Data.TimeLeft,
            Score = Data.CurrentScore,
            HighScore = Data.HighScore,
            ReadyToSwipe = Data.ReadyToSwipe,
            RayHitCube = Data.RayHitCube,
            WaitPlz = Data.WaitPlz,
            ClockSound = Data.MakeClockSound,
            ScoreSound = Data.MakeScoreSound,
            Whereami = Data.whereami,
            AdCounter = Data.ADMOBCOUNTER,
            AdDisplay = Data.ADMOBDISPLAY,
            VideoCounter = Data.VIDEOCOUNTER,
            Cubes = poses,
            Turns = turns,
            Tokens = tokens,
            PressedCube = board.hit.SceneObject is { } pressed ? Array.IndexOf(cubes, pressed) : -1,
            FirstPress = board.firstPressPos,
            SecondPress = board.secondPressPos,
            CurrentSwipe = board.currentSwipe,
            CursorColumn = cursor?.Column ?? 2,
            CursorRow = cursor?.Row ?? 2,
            CursorShown = cursor?.Shown ?? false,
            CursorPointer = cursor?.LastPointer ?? new Vector2(float.NaN),
            Pointer = scene.Input.PointerPosition,
            HeldKeys = [.. scene.Input.HeldKeys()],
            Totals = new GameTotals(stats.TurnsStarted, stats.ColourCubes, stats.OrientationCubes, stats.PiecesCreated,
                stats.PointsTokensLanded, stats.ClockTokensLanded, [.. stats.ColourCubesByFace]),
            CardShown = game.Parts.Results.Showing,
            CardScore = game.Parts.Results.Score,
            BestScore = game.Parts.Results.Best?.Score ?? 0,
            BestCurve = [.. game.Parts.Results.Best?.Curve ?? []],
            TurnsAtGameStart = game.Parts.ModeChoice?.TurnsAtGameStart ?? 0,
            GamesBefore = gamesBefore,
            SwipesBefore = swipesBefore,
            PointsBefore = stats.PointsTokensLanded,
        };
    }

    /// <summary>
    /// Sets a freshly built scene of the run's seed to this point: its behaviours are started outside a frame, then
    /// given the carried-over state, so that its next frame is the game's first.
    /// </summary>
    public void Apply(GameSceneRefs game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var scene = game.Scene;
        var board = game.Board;
        scene.StartBehaviours();
        var cubes = board.objs;
        if (cubes.Length != 25) throw new InvalidOperationException("The board does not hold its 25 cubes.");
        scene.Time.Continue(Time, Frames, RealTime, RealFrames);
        scene.Random.LoadState(Random);
        for (int k = 0; k < 25; k++)
        {
            cubes[k].Transform.Position = Cubes[k].Position;
            cubes[k].Transform.Rotation = Cubes[k].Rotation;
        }

        board.ContinueTimer(TimerDueAt);
        foreach (var turn in Turns) board.ContinueTurn(turn.Code, cubes[turn.Cube], turn.StepsDone);
        var launched = new List<(SceneObject Token, Quaternion Rotation)>();
        foreach (var token in Tokens)
        {
            var template = token.Clock ? board.TimeAnimatedPrefab : board.PointsAnimatedPrefab;
            if (template is null) continue;
            var o = scene.Clone(template, token.Position, token.Rotation);
            if (o.GetComponent<BallScript>() is { } ball) ball.target = token.Target;
            if (o.GetComponent<ClockScript>() is { } clock) clock.target = token.Target;
            launched.Add((o, token.Rotation));
        }

        // A token's creation hook turns it as it is launched; these are in flight already.
        scene.StartBehaviours();
        foreach (var (token, rotation) in launched) token.Transform.Rotation = rotation;

        Data.GameOver = Phase;
        Data.TimeLeft = TimeLeft;
        Data.CurrentScore = Score;
        Data.HighScore = HighScore;
        Data.ReadyToSwipe = ReadyToSwipe;
        Data.RayHitCube = RayHitCube;
        Data.WaitPlz = WaitPlz;
        Data.MakeClockSound = ClockSound;
        Data.MakeScoreSound = ScoreSound;
        Data.whereami = Whereami;
        Data.ADMOBCOUNTER = AdCounter;
        Data.ADMOBDISPLAY = AdDisplay;
        Data.VIDEOCOUNTER = VideoCounter;
        bool over = GamePhase.IsOver(Phase);
        game.GameOverText.SetActive(over);
        game.TryAgainButton.SetActive(over);

        board.hit = PressedCube >= 0 && cubes[PressedCube].GetComponent<Collider>() is { } collider ? new RaycastHitInfo(collider, default, 0) : default;
        board.firstPressPos = FirstPress;
        board.secondPressPos = SecondPress;
        board.currentSwipe = CurrentSwipe;
        board.Cursor?.Continue(CursorColumn, CursorRow, CursorShown, CursorPointer);
        scene.Input.Continue(Pointer, HeldKeys);

        var stats = game.Stats;
        stats.TurnsStarted = Totals.Turns;
        stats.ColourCubes = Totals.ColourCubes;
        stats.OrientationCubes = Totals.OrientationCubes;
        stats.PiecesCreated = Totals.Pieces;
        stats.PointsTokensLanded = Totals.PointsTokens;
        stats.ClockTokensLanded = Totals.ClockTokens;
        Totals.ColourCubesByFace.AsSpan(0, Math.Min(6, Totals.ColourCubesByFace.Length)).CopyTo(stats.ColourCubesByFace);
        game.Parts.Results.Continue(Phase, CardShown, CardScore, BestScore, BestCurve);
        game.Parts.ModeChoice?.Continue(Phase, TurnsAtGameStart);
    }
}
