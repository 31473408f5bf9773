using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The game's side of the tournament client: which kind of level is being played, the best score of the match,
/// starting a match's level and handing its score back. One per run, reached through <see cref="m_Instance"/>.
/// </summary>
public sealed class KolvaneHelper : SingletonBehaviour<KolvaneHelper>
{
    [ThreadStatic] private static bool s_shouldOpenKolvane;

    static KolvaneHelper() => World.Reset += static () => s_shouldOpenKolvane = false;

    /// <summary>The glue of this world, or none before one has woken.</summary>
    public static KolvaneHelper? m_Instance => Instance;

    /// <summary>Set by the start screen's tournament button: every start of the game scene opens the client.</summary>
    public static bool m_ShoudlOpenKolvane
    {
        get => s_shouldOpenKolvane;
        set => s_shouldOpenKolvane = value;
    }

    /// <summary>Kind of the level being played; <see cref="GameType.OFFLINE"/> outside tournament play.</summary>
    public GameType gameType = GameType.OFFLINE;

    /// <summary>Best score since the last <see cref="StartGame"/>.</summary>
    public int bestScore;

    /// <summary>True after a tournament match ended; false after a practice match or when a replay starts.</summary>
    public bool m_WasPlayingTournament;

    public GameType GameType
    {
        get => gameType;
        set => gameType = value;
    }

    public int BestScore
    {
        get => bestScore;
        set => bestScore = value;
    }

    /// <summary>Raised with the score and its meta-data each time a score is handed to the client.</summary>
    public event Action<int, string, GameType>? ScoreSaving;

    protected override bool LivesForTheRun => true;

    /// <summary>
    /// Starts the level of a joined match: remembers the kind of match, stores the level under "OpenLevel", has the
    /// board load it and opens the booster offer. Meta-data without a whole-number "level" starts nothing.
    /// </summary>
    public void StartGame(GameType type, IReadOnlyDictionary<string, string?>? metaData)
    {
        gameType = type;
        bestScore = 0;
        if (metaData is null || !metaData.TryGetValue("level", out string? text)
            || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            Log.Warning("The match named no level to play; nothing was started.");
            return;
        }

        PlayerPrefs.SetInt("OpenLevel", level);
        PlayerPrefs.Save();
        BoardHandOver.StartMatchLevel?.Invoke();
    }

    /// <summary>Hands a finished match's score to the tournament client, which sends it with the match token.</summary>
    public void SaveUserScore(int withScore, string metaData)
    {
        ScoreSaving?.Invoke(withScore, metaData, gameType);
        if (Kolvane.Instance is null)
        {
            Log.Warning("Error saving user score: no tournament client is running.");
            return;
        }

        Log.Info($"Score {withScore.ToString(CultureInfo.InvariantCulture)} ({metaData}) handed to the tournament client.");
    }
}
