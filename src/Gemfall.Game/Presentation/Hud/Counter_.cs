using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// A number of the level screen, written every frame from the board controller by the counter's node name:
/// "Score", "Limit" (moves, or mm:ss on a timed level, in the alert colours near the end), "TargetBlocks",
/// "TargetIngr1", "TargetIngr2", "TargetScore", "TargetDescription1" (the goal sentence), and the player's own
/// "Lifes", "Gems", "BestScore" (of the level under "OpenLevel") and "Level". The text only changes when the
/// number does, so a counter costs nothing while it stands still.
/// </summary>
#pragma warning disable CA1707 // the name every counter of the game is known by
public sealed class Counter_ : Behaviour
#pragma warning restore CA1707
{
    /// <summary>Moves left at which the moves counter turns to the alert colours and sounds once.</summary>
    public const int MovesAlertAt = 5;

    /// <summary>Seconds left at which the clock turns to the alert colours while the level is played.</summary>
    public const int SecondsAlertAt = 30;

    /// <summary>How often the time-out warning repeats while the clock is in the alert, in game seconds.</summary>
    public const float TimeOutRepeatSeconds = 30f;

    /// <summary>The clock is written smaller than a moves count.</summary>
    public const float ClockSizeFactor = 0.68f;

    public static readonly Color NormalText = Color.white;
    public static readonly Color NormalOutline = new(0.5803922f, 0.23921569f, 0.37254903f);
    public static readonly Color AlertText = new(0.84705883f, 0f, 0f);
    public static readonly Color AlertOutline = Color.white;

    /// <summary>The text this counter writes; its own label unless set.</summary>
    public Label? txt;

    /// <summary>Game time at which the time-out warning last sounded.</summary>
    public float lastTime;

    /// <summary>The moves alert has sounded since the moves last dropped to the alert.</summary>
    public bool alert;

    /// <summary>What the best-score counter writes before the number.</summary>
    public const string BestScorePrefix = "Best score:";

    // What the text shows, as a number with its form, so an unchanged number costs no new text.
    private const long DescriptionShown = long.MaxValue;

    private float _normalSize;
    private long _shown = long.MinValue;
    private int _bestKeyLevel;
    private string? _bestKey;
    private string? _descSource;
    private Target _descTarget;
    private int _descStar1;

    private enum Format
    {
        Number = 0,
        Clock = 1,
        BestScore = 2,
    }

    protected override void Awake()
    {
        txt ??= node.GetComponent<Label>();
        _normalSize = txt?.fontSize ?? 32f;
        // Numbers are written as digits into the label's own characters, with room for any of them made now.
        txt?.ReserveText(Label.DigitsLength);
    }

    protected override void OnEnable()
    {
        lastTime = 0f;
        alert = false;
    }

    protected override void Update()
    {
        if (txt is null)
        {
            return;
        }

        LevelManager? board = LevelManager.THIS;
        switch (node.name)
        {
            // The player's own numbers: shown on the map's menus too, where no level is on the board.
            case "BestScore":
                Show(PlayerPrefs.GetInt(BestScoreKey(PlayerPrefs.GetInt("OpenLevel"))), Format.BestScore);
                return;
            case "Lifes":
                if (InitScript.Instance is { } economy) Show(economy.GetLife());
                return;
            case "Gems":
                Show(InitScript.Instance?.Gems ?? PlayerPrefs.GetInt("Gems"));
                return;
            case "Level":
                // In map play the level picked under "OpenLevel"; a level opened by number without the map
                // stores nothing there, so it shows the level on the board.
                if (board is { LevelsMap: null }) Show(board.currentLevel);
                else Show(PlayerPrefs.GetInt("OpenLevel"));
                return;
        }

        if (board is null)
        {
            return;
        }

        switch (node.name)
        {
            case "Score":
                Show(LevelManager.Score);
                break;
            case "Limit":
                ShowLimit(board);
                break;
            case "TargetBlocks":
                Show(board.targetBlocks);
                break;
            case "TargetIngr1":
                Show(board.ingrCountTarget[0]);
                break;
            case "TargetIngr2":
                Show(board.ingrCountTarget[1]);
                break;
            case "TargetScore":
                Show(board.star1);
                break;
            case "TargetDescription1":
                ShowDescription(board);
                break;
        }
    }

    // The stored best score's key for a level, built again only when the level changes.
    private string BestScoreKey(int level)
    {
        if (_bestKey is null || level != _bestKeyLevel)
        {
            _bestKeyLevel = level;
            _bestKey = "Score" + level.ToString(CultureInfo.InvariantCulture);
        }

        return _bestKey;
    }

    private void ShowDescription(LevelManager board)
    {
        int index = board.target switch { Target.SCORE => 0, Target.BLOCKS => 1, Target.INGREDIENT => 2, _ => 3 };
        string? source = index < board.targetDiscriptions.Length ? board.targetDiscriptions[index] : null;
        if (ReferenceEquals(source, _descSource) && board.target == _descTarget && board.star1 == _descStar1 && _shown == DescriptionShown)
        {
            return;
        }

        (_descSource, _descTarget, _descStar1, _shown) = (source, board.target, board.star1, DescriptionShown);
        txt!.text = board.TargetDescription();
    }

    private void ShowLimit(LevelManager board)
    {
        int limit = board.Limit;
        if (board.limitType == LIMIT.TIME)
        {
            txt!.fontSize = _normalSize * ClockSizeFactor;
            // The clock and the plain count never share a key: a level of either kind can follow the other.
            Show(limit, Format.Clock);
            bool alarming = limit <= SecondsAlertAt && board.gameStatus == GameState.Playing;
            SetColours(alarming);
            if (alarming && Time.time > lastTime + TimeOutRepeatSeconds)
            {
                BoardSounds.Play(GameSounds.TimeOut);
                lastTime = Time.time;
            }

            return;
        }

        txt!.fontSize = _normalSize;
        Show(limit);
        if (limit > MovesAlertAt)
        {
            SetColours(false);
            alert = false;
            return;
        }

        SetColours(true);
        if (!alert)
        {
            BoardSounds.Play(GameSounds.Alert);
            alert = true;
        }
    }

    private void SetColours(bool alarming)
    {
        txt!.color = alarming ? AlertText : NormalText;
        txt.outlineColor = alarming ? AlertOutline : NormalOutline;
    }

    private void Show(int value, Format format = Format.Number)
    {
        long key = ((long)format << 40) | (uint)value;
        if (key == _shown)
        {
            return;
        }

        _shown = key;
        switch (format)
        {
            case Format.Clock:
                txt!.text = Clock(value);
                break;
            case Format.BestScore:
                txt!.text = BestScorePrefix + value.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                // Into the label's own characters: a score past the kept numbers makes no string as it counts up.
                txt!.SetDigits(value);
                break;
        }
    }

    /// <summary>Seconds as minutes and seconds, two digits each: 95 reads 01:35.</summary>
    public static string Clock(int seconds)
    {
        int minutes = seconds / 60;
        int rest = seconds - 60 * minutes;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }
}
