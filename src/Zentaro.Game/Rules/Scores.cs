using System.Globalization;
using Zentaro.Engine;
using Zentaro.Engine.Ui;
using Zentaro.Game.Platform;
using Zentaro.Game.Services;
using Zentaro.Game.State;

namespace Zentaro.Game.Rules;

/// <summary>
/// The score display: shows score, stored score and time left in three 3D texts, sends the one-time wake-up entry,
/// saves and posts the score when a game has ended, and copies the leaderboard into the row buffers of
/// <see cref="Data"/> whenever the interface is drawn.
/// </summary>
public sealed class Scores : Behaviour
{
    /// <summary>Object whose 3D text shows the current score.</summary>
    public SceneObject? s_CurrentScore;

    /// <summary>Object whose 3D text shows "HighScore: " and the stored score.</summary>
    public SceneObject? s_HighScore;

    /// <summary>Object whose 3D text shows the seconds left.</summary>
    public SceneObject? s_TimeLeft;

    private IWebLeaderboardClient? _client;
    private long? _shownScore;
    private long? _shownHighScore;
    private int? _shownTime;

    protected override void Start() => _client = WebLeaderboard.Find(Scene);

    protected override void Update()
    {
        if (Data.wakeupdb == 1)
        {
            _client?.AddEntry("WakeUp", 1, 60, "IL");
            Data.wakeupdb = 0;
        }

        // The texts are made again only when their numbers change, so a quiet frame allocates nothing here.
        if (_shownScore != Data.CurrentScore)
        {
            _shownScore = Data.CurrentScore;
            SetText(s_CurrentScore, Data.CurrentScore.ToString(CultureInfo.InvariantCulture));
        }

        if (_shownHighScore != Data.HighScore)
        {
            _shownHighScore = Data.HighScore;
            SetText(s_HighScore, "HighScore: " + Data.HighScore.ToString(CultureInfo.InvariantCulture));
        }

        if (Data.TimeLeft < 0) Data.TimeLeft = 0;
        if (_shownTime != Data.TimeLeft)
        {
            _shownTime = Data.TimeLeft;
            SetText(s_TimeLeft, Data.TimeLeft.ToString(CultureInfo.InvariantCulture));
        }

        if (Data.GameOver == GamePhase.TimeUp)
        {
            Data.GameOver = GamePhase.EndHandled;
            Log.Error("Game Over prepare to write score");
            // The file is written on a worker and the score posted once it is: a failed save (one log line) posts
            // nothing, and the phase stays 2, so it is not tried again. The new save behaviour's load, in the next
            // frame, waits for the write. A game that ends before the country is known still counts: it goes out
            // with an empty short text.
            var client = _client;
            string name = Data.LocalUserName ?? "", country = Data.CountryCode ?? "";
            int score = unchecked((int)Data.CurrentScore), seconds = Data.TotalPlayTime;
            SceneObject.AddComponent<save>().SaveFileLater(client is null ? null : () => client.AddEntry(name, score, seconds, country));
        }
    }

    protected override void OnInterface()
    {
        if (_client is null) return;
        ListCopy.Apply(_client.SortedList(), withCountryCodes: true);
    }

    private static void SetText(SceneObject? target, string value)
    {
        if (target?.GetComponent<Text3D>() is { } text) text.Value = value;
    }
}
