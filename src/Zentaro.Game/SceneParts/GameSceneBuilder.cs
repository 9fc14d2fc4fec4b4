using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Engine.Ui;
using Zentaro.Game.Actions;
using Zentaro.Game.Board;
using Zentaro.Game.Effects;
using Zentaro.Game.Menus;
using Zentaro.Game.Platform;
using Zentaro.Game.Replays;
using Zentaro.Game.Rules;
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Game.SceneParts;

/// <summary>
/// What the builder made that hosts, tests and other scene parts need to reach; <see cref="View"/> is what a window
/// draws and plays in its own way.
/// </summary>
public sealed record GameSceneRefs(
    Scene Scene,
    DrawCubes Board,
    SceneObject Camera,
    SceneObject CubeTemplate,
    SceneObject GameOverText,
    SceneObject TryAgainButton,
    SceneObject ScoreText,
    SceneObject HighScoreText,
    SceneObject TimeText,
    GameStats Stats,
    SceneView View)
{
    /// <summary>The behaviours a host wires to its own parts.</summary>
    public required GameSceneParts Parts { get; init; }
}

/// <summary>
/// Builds the game scene in code: every object, template and widget, wired to each other by reference, and the
/// typed references the hosts reach them by (<see cref="GameSceneRefs"/>). The camera looks along +z at the
/// board in the plane z = 0; the score and the time float above the board, where the tokens fly.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Clip names; the window's sound backend turns them into sounds.</summary>
    public static class Clips
    {
        public const string Tick = "tick";
        public const string Score = "score";
        public const string Glass = "glass";
        public const string Double = "double";
        public const string Swipe = "swipe";
        public const string TimeRunningOut = "timeout";
    }

    /// <summary>Builds the game scene; with services it also gets the leaderboard panel and the online parts.</summary>
    public static GameSceneRefs Build(Scene scene, GameServices? services = null)
    {
        scene.Input.Map ??= GameActions.NewMap();
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 0.9f, -11);
        // The far clip hides the board while it waits 100 units away between games.
        var view = camera.AddComponent(new Camera { FieldOfView = 55, FarClip = 80 });
        // Pieces that have fallen out of the bottom of the view never come back into it; they stop costing
        // physics while they wait for their end. The margin is more than a piece is long. The window widens the
        // view when it is made narrower, so the plane is the view's as it stands at each step.
        scene.Physics.ParkBehind(() => view.BottomPlane, margin: 1f);
        camera.AddComponent(new CameraSetSizeByResolution());
        camera.AddComponent(new FixCamera());

        var background = scene.CreateObject("FarBackground");
        background.Transform.Position = new Vector3(0, 0.9f, 48);
        background.Transform.LocalScale = new Vector3(26);
        var backgroundMesh = FarBackgroundMesh.Create();
        background.AddComponent(new MeshHolder { Mesh = backgroundMesh });
        background.AddComponent(new Renderer { AssignedMaterial = new Material { Name = "FarBackground" } });
        background.AddComponent(new MeshCollider { SharedMesh = backgroundMesh });
        background.AddComponent(new RotateFarBackground());
        background.AddComponent(new My_DrawCubesOnScreenAtStartup());

        var cubeMaterial = new Material { Name = "Cube" };
        var cube = scene.CreateTemplate("Cube");
        cube.Tag = DrawCubes.CubeTag;
        cube.AddComponent(new MeshHolder { Mesh = CubeMesh.Create() });
        cube.AddComponent(new Renderer { AssignedMaterial = cubeMaterial });
        cube.AddComponent(new BoxCollider());

        var gameOver = scene.CreateObject("GameOverText");
        gameOver.Transform.Position = new Vector3(0, 2.8f, -1);
        gameOver.AddComponent(new Text3D { Value = "Game Over", CharacterSize = 1.1f, Color = new Color(1, 0.85f, 0.3f, 1) });
        gameOver.AddComponent(new InactiveObject());

        var tryAgain = scene.CreateObject("TryAgainBtn");
        tryAgain.AddButton("Try again", new Vector2(0, -262), new Vector2(260, 76), PanelStyle.Green, fontSize: 34);

        var scoreText = CreateHudText(scene, "CurrentScore", new Vector3(-2, 4.35f, -2), 0.75f);
        var highScoreText = CreateHudText(scene, "HighScore", new Vector3(0, 4.95f, -2), 0.4f);
        var timeText = CreateHudText(scene, "TimeLeft", new Vector3(2, 4.35f, -2), 0.75f);
        AddHudStyle(scene, scoreText, "Score", HudValue.Score);
        AddHudStyle(scene, timeText, "Time", HudValue.Time);

        // One set of totals per scene: the board, the tokens and their clones all count into it.
        var stats = new GameStats();
        var pointsToken = EffectTemplates.CreatePointsToken(scene);
        pointsToken.GetRequiredComponent<BallScript>().Stats = stats;
        var clockToken = EffectTemplates.CreateClockToken(scene);
        clockToken.GetRequiredComponent<ClockScript>().Stats = stats;

        var boardObject = scene.CreateObject("Board");
        var board = new DrawCubes
        {
            Stats = stats,
            s = cube,
            GameOverText = gameOver,
            TryAgainBtn = tryAgain,
            PointsAnimatedPrefab = pointsToken,
            TimeAnimatedPrefab = clockToken,
            exploPrefab = EffectTemplates.CreateExplosionTemplate(scene),
            smokePrefab = EffectTemplates.CreateSmokeTemplate(scene),
            MakeTickSoundSource = AddSound(boardObject, Clips.Tick),
            MakeScoreSoundSource = AddSound(boardObject, Clips.Score),
            GlassShutterSound = AddSound(boardObject, Clips.Glass),
            DoubleSound = AddSound(boardObject, Clips.Double),
            SwipeSound = AddSound(boardObject, Clips.Swipe),
            TimeRuningOutSound = AddSound(boardObject, Clips.TimeRunningOut),
        };
        boardObject.AddComponent(board);
        board.Cursor = boardObject.AddComponent(new BoardCursor());

        tryAgain.AddComponent(new Reset()).HandlePresses(tryAgain.GetRequiredComponent<Button>());
        var display = scene.CreateObject("ScoreDisplay");
        display.AddComponent(new Scores { s_CurrentScore = scoreText, s_HighScore = highScoreText, s_TimeLeft = timeText });
        // The stored score shows from the first frame.
        display.AddComponent(new save());
        var hints = boardObject.AddComponent(new HintFinder { Board = board });
        var replayWatch = scene.CreateObject("ReplayWatch").AddComponent(new ReplayWatch());
        var results = ResultsCardPanel.Build(scene, tryAgain);
        var highScoreCaption = CreateHudText(scene, "HighScoreCaption", highScoreText.Transform.Position + new Vector3(0, -0.36f, 0), 0.2f).GetRequiredComponent<Text3D>();
        highScoreCaption.Color = new Color(0.78f, 0.84f, 1f, 0.85f);
        highScoreCaption.SceneObject.AddComponent(new HighScoreCaption { Caption = highScoreCaption, Card = results });
        scene.CreateObject("Pace").AddComponent(new PaceText
        {
            Card = results,
            Line = scene.CreateObject("PaceTxt").AddComponent(new Text { Anchor = Anchor.Top, Offset = new Vector2(0, -128), Size = new Vector2(250, 26), FontSize = 18 }),
        });

        LeaderboardPanelRefs? panel = null;
        Text? diagnosticText = null;
        if (services is not null)
        {
            panel = LeaderboardPanel.Build(scene);
            var today = services.DailyBoard is { } dailyBoard ? DailyBoardTab.Build(scene, panel.Canvas, dailyBoard) : null;
            WebPageButton.Build(scene, panel, services);
            diagnosticText = OnlineSceneParts.Build(scene, services, new OnlineSceneRefs(panel.OpenButton.SceneObject, panel.Canvas, panel.CloseButton.SceneObject, panel.List));
            if (today is not null) DailyBoardTab.JoinTabRow(today, panel.Canvas);
        }

        var swipeHint = SwipeHint.Build(scene, stats);
        var pause = PauseMenuBuilder.Build(scene, panel?.Canvas, (tryAgain.GetRequiredComponent<Button>(), stats));
        var settingsPage = SettingsPageBuilder.Build(scene, pause, stats);
        panel?.OpenButton.AddClickHandler(pause.Menu.LeaderboardOpened);
        panel?.CloseButton.AddClickHandler(pause.Menu.LeaderboardClosed);

        // Keys and the pad reach every button round the board, and the leaderboard's tabs, list and buttons.
        var screen = ScreenButtons.Build(scene, pause.Menu, replayWatch,
            [results.Card, panel?.OpenButton.SceneObject, scene.FindComponent<GitHubVersionReader>()?.GoToStoreBtn,
                scene.FindComponent<ModeShortcut>()?.Button?.SceneObject, scene.FindComponent<SettingsShortcut>()?.Button?.SceneObject],
            scene.FindComponent<Admob>());
        results.Focus = screen;
        board.Cursor.KeysTaken = () => screen.HasKeys;
        if (panel is not null) LeaderboardPanel.AddFocus(scene, panel, pause.Menu, replayWatch);

        AudioSource?[] sounds = [board.MakeTickSoundSource, board.MakeScoreSoundSource, board.GlassShutterSound, board.DoubleSound, board.SwipeSound, board.TimeRuningOutSound];
        TokenDisplay[] tokenDisplays =
        [
            new(static o => o.GetComponent<BallScript>() is not null, scoreText, EffectTemplates.BallRadius),
            new(static o => o.GetComponent<ClockScript>() is not null, timeText, EffectTemplates.ClockRadius),
        ];
        var sceneView = new SceneView(scene, board, diagnosticText: diagnosticText, sounds: [.. sounds.OfType<AudioSource>()], tokenDisplays: tokenDisplays);
        return new GameSceneRefs(scene, board, camera, cube, gameOver, tryAgain, scoreText, highScoreText, timeText, stats, sceneView)
        {
            Parts = GameSceneParts.Of(scene, pause.Menu, settingsPage, results, hints, swipeHint, replayWatch),
        };
    }

    private static SceneObject CreateHudText(Scene scene, string name, Vector3 position, float size)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new Text3D { CharacterSize = size });
        return o;
    }

    // A small caption above the number, styled with it (pops, the time's warning).
    private static void AddHudStyle(Scene scene, SceneObject number, string caption, HudValue value)
    {
        var captionObject = CreateHudText(scene, number.Name + "Caption", number.Transform.Position + new Vector3(0, 0.6f, 0), 0.26f);
        var captionText = captionObject.GetRequiredComponent<Text3D>();
        captionText.Value = caption;
        var colour = new Color(0.78f, 0.84f, 1f, 1f);
        captionText.Color = colour;
        number.AddComponent(new HudText { Value = value, Texts = [number.GetRequiredComponent<Text3D>()] });
        captionObject.AddComponent(new HudText { Value = value, Texts = [captionText], Normal = colour });
    }

    private static AudioSource AddSound(SceneObject owner, string clip) =>
        owner.AddComponent(new AudioSource { Clip = new AudioClip(clip) });
}
