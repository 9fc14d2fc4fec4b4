using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.State;

namespace Zentaro.Game.Effects;

/// <summary>Which number of the game a heads-up text shows.</summary>
public enum HudValue
{
    Score,
    Time,
}

/// <summary>
/// Gives a heads-up text (the score or the time, and its caption) its look from moment to moment: a short pop
/// when its number goes up, which is when a token lands on it, and for the time, red and beating once a second in
/// the last ten seconds of a game, the picture of the warning sound. It only styles the texts; their values are the
/// score display's.
/// </summary>
public sealed class HudText : Behaviour
{
    /// <summary>How long a pop lasts, in seconds.</summary>
    public const float PopSeconds = 0.3f;

    /// <summary>The colour of the time in its last ten seconds.</summary>
    public static readonly Color Warning = new(1f, 0.27f, 0.22f, 1f);

    /// <summary>The number the texts follow.</summary>
    public HudValue Value;

    /// <summary>The texts styled together: the number and its caption.</summary>
    public Text3D[] Texts = [];

    /// <summary>Colour outside the warning.</summary>
    public Color Normal = Color.White;

    private float[] _sizes = [];
    private long _last;
    private double _popStart = double.NegativeInfinity;
    private double _beatStart = double.NegativeInfinity;

    /// <summary>Whether the texts show the warning now.</summary>
    public bool Warns { get; private set; }

    protected override void Start()
    {
        _sizes = new float[Texts.Length];
        for (int i = 0; i < Texts.Length; i++) _sizes[i] = Texts[i].CharacterSize;
        _last = Current();
    }

    protected override void Update()
    {
        long now = Current();
        double t = Time.Time;
        if (now > _last) _popStart = t;
        if (Value == HudValue.Time && now < _last) _beatStart = t;
        _last = now;

        Warns = Value == HudValue.Time && Data.GameOver == GamePhase.Playing && now is >= 1 and <= 10;
        float pop = Pulse(t - _popStart, PopSeconds, 0.35f);
        float beat = Warns ? Pulse(t - _beatStart, 0.45, 0.22f) : 0f;
        float grow = 1f + Math.Max(pop, beat);
        var colour = Warns ? Warning : Normal;
        for (int i = 0; i < Texts.Length; i++)
        {
            Texts[i].CharacterSize = _sizes[i] * grow;
            Texts[i].Color = colour;
        }
    }

    private long Current() => Value == HudValue.Score ? Data.CurrentScore : Math.Max(0, Data.TimeLeft);

    // A quick swell that settles back: 0 at the start, the full height a fifth of the way in, 0 at the end.
    private static float Pulse(double since, double length, float height)
    {
        if (since < 0 || since >= length) return 0f;
        double x = since / length;
        double shape = x < 0.2 ? x / 0.2 : 1 - ((x - 0.2) / 0.8);
        return (float)(height * shape * shape);
    }
}
