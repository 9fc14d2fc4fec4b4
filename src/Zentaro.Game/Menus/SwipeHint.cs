using System.Numerics;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.State;

namespace Zentaro.Game.Menus;

/// <summary>
/// The first-run hint: a fingertip that swipes up over the middle cube, with a line of text, until the player's
/// first turn. The host says whether the player has seen it before (<see cref="Seen"/>) and is told once when the
/// first turn dismisses it (<see cref="Dismissed"/>), so it can remember that.
/// </summary>
public sealed class SwipeHint : Behaviour
{
    /// <summary>Seconds of one stroke of the fingertip, pause included.</summary>
    public const float StrokeSeconds = 1.6f;

    private const float StrokeLength = 80;

    // Where the stroke starts, in reference pixels from the screen's centre: the lower half of the middle cube.
    private const float StrokeStart = -100;

    /// <summary>The game's totals; the first turn started ends the hint.</summary>
    public GameStats? Stats;

    /// <summary>The fingertip.</summary>
    public Image? Finger;

    /// <summary>The fading trail behind the fingertip, showing the stroke's direction.</summary>
    public Image? Trail;

    /// <summary>The line above the board.</summary>
    public Text? Caption;

    /// <summary>
    /// True: the player has made a swipe before, in this run or an earlier one, and sees no hint. It starts true; the
    /// host that knows the player is new sets it false.
    /// </summary>
    public bool Seen { get; set; } = true;

    /// <summary>Called once, when the first turn of a player who had not seen the hint dismisses it.</summary>
    public Action? Dismissed { get; set; }

    /// <summary>Whether the hint shows now.</summary>
    public bool Showing => Finger is { SceneObject.ActiveFlag: true };

    protected override void OnInterface()
    {
        if (!Seen && Stats is { TurnsStarted: > 0 })
        {
            Seen = true;
            Dismissed?.Invoke();
        }

        bool show = !Seen && !Scene.IsPaused && Data.GameOver == GamePhase.Playing;
        Finger?.SceneObject.SetActive(show);
        Trail?.SceneObject.SetActive(show);
        Caption?.SceneObject.SetActive(show);
        if (!show || Finger is null) return;

        // Up the middle cube, a short rest at the top, then again; fading in and out at the ends.
        float t = (float)(Time.RealTime % StrokeSeconds) / StrokeSeconds;
        float along = Math.Clamp(t / 0.7f, 0, 1);
        along = along * along * (3 - (2 * along));
        float y = StrokeStart + (StrokeLength * along);
        Finger.Offset = new Vector2(0, y);
        float alpha = t < 0.1f ? t / 0.1f : t > 0.8f ? Math.Max(0, (1 - t) / 0.2f) : 1;
        Finger.Color = new Color(1, 1, 1, 0.85f * alpha);
        if (Trail is not null)
        {
            float length = Math.Max(Trail.Size.X, y - StrokeStart + 22);
            Trail.Offset = new Vector2(0, StrokeStart - 22 + (length / 2));
            Trail.Size = new Vector2(Trail.Size.X, length);
            Trail.Color = new Color(1, 1, 1, 0.35f * alpha);
        }
    }

    /// <summary>Adds the hint's widgets and behaviour to <paramref name="scene"/>.</summary>
    public static SwipeHint Build(Scene scene, GameStats stats)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var finger = scene.CreateObject("SwipeHintFinger").AddComponent(new Image
        {
            Size = new Vector2(44, 44),
            Color = new Color(1, 1, 1, 0.85f),
            Roundness = 1,
            Layer = 200,
            OverBoard = true,
        });
        var trail = scene.CreateObject("SwipeHintTrail").AddComponent(new Image
        {
            Size = new Vector2(14, 14),
            Color = new Color(1, 1, 1, 0.35f),
            Roundness = 1,
            Layer = 199,
            OverBoard = true,
        });
        var caption = scene.CreateObject("SwipeHintText").AddText(new Vector2(0, 182), new Vector2(440, 40), 26, new Color(1, 1, 1, 0.95f), layer: 200, value: "Swipe a cube to turn it");
        return scene.CreateObject("SwipeHint").AddComponent(new SwipeHint { Stats = stats, Finger = finger, Trail = trail, Caption = caption });
    }
}
