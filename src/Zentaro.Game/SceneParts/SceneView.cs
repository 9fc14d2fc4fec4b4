using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Engine.Ui;

using Zentaro.Game.Board;
using Zentaro.Game.Effects;

namespace Zentaro.Game.SceneParts;

/// <summary>
/// What a host draws or plays in its own way, handed over by whoever built the scene: the board cubes (lit with
/// their bevel), the explosion pieces (drawn in one batch), the flashes and puffs of recent bursts, the diagnostic
/// text (shown only on request) and the game's sound sources. The window works from these references and never
/// looks anything up by name or tag; a scene without a board (a test's few cubes) hands over what it has.
/// </summary>
public sealed class SceneView
{
    private static readonly BurstLog NoBursts = new();
    private static readonly PieceList NoPieces = new();

    private readonly DrawCubes? _board;
    private readonly IReadOnlyList<SceneObject> _cubes;

    /// <param name="scene">The scene the host runs.</param>
    /// <param name="board">The board, whose cubes, pieces and bursts are drawn; null for a scene without one.</param>
    /// <param name="cubes">Cubes to draw as board cubes when there is no board.</param>
    /// <param name="diagnosticText">The on-screen diagnostic text, if the scene has one.</param>
    /// <param name="sounds">The sound sources the scene plays.</param>
    /// <param name="tokenDisplays">The reward tokens and the texts they fly to, which they must not hide as they land.</param>
    public SceneView(Scene scene, DrawCubes? board = null, IReadOnlyList<SceneObject>? cubes = null, Text? diagnosticText = null, IReadOnlyList<AudioSource>? sounds = null, IReadOnlyList<TokenDisplay>? tokenDisplays = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        _board = board;
        _cubes = cubes ?? [];
        DiagnosticText = diagnosticText;
        Sounds = sounds ?? [];
        TokenDisplays = tokenDisplays ?? [];
    }

    public Scene Scene { get; }

    /// <summary>The board's cubes as the board holds them now (none before its first frame).</summary>
    public IReadOnlyList<SceneObject> BoardCubes => _board?.objs ?? _cubes;

    /// <summary>The explosion pieces still flying.</summary>
    public PieceList Pieces => _board?.Pieces ?? NoPieces;

    /// <summary>The flashes and puffs of the latest bursts.</summary>
    public BurstLog Bursts => _board?.RecentBursts ?? NoBursts;

    /// <summary>The board controller, for hosts that force a burst (the render benchmark).</summary>
    public DrawCubes? Board => _board;

    /// <summary>The on-screen diagnostic text, or null.</summary>
    public Text? DiagnosticText { get; }

    /// <summary>The scene's sound sources; the clip names they play are <see cref="GameSceneBuilder.Clips"/>.</summary>
    public IReadOnlyList<AudioSource> Sounds { get; }

    /// <summary>The reward tokens and the texts they fly to.</summary>
    public IReadOnlyList<TokenDisplay> TokenDisplays { get; }
}

/// <summary>
/// A kind of reward token and the heads-up text it flies to: a window draws the token so that it never covers that
/// text (the token's flight and its reward are the rules', and stay as they are).
/// </summary>
/// <param name="IsToken">Whether an object is a token of this kind.</param>
/// <param name="Display">The 3D text the token lands on (the score's or the time's digits).</param>
/// <param name="Radius">The token's radius in scene units.</param>
public sealed record TokenDisplay(Func<SceneObject, bool> IsToken, SceneObject Display, float Radius);
