using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// A number of the level screen, written every frame from the board controller by the counter's node name:
/// "Score", "Limit" (moves, or mm:ss on a timed level, in the alert colours near the end), "TargetBlocks",
/// "TargetIngr1", "TargetIngr2", "TargetScore" and "Level". The text only changes when the number does.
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

    private float _normalSize;
    private long _shown = long.MinValue;

    protected override void Awake()
    {
        txt ??= node.GetComponent<Label>();
        _normalSize = txt?.fontSize ?? 32f;
    }

    protected override void OnEnable()
    {
        lastTime = 0f;
        alert = false;
    }

    protected override void Update()
    {
        if (txt is null || LevelManager.THIS is not { } board)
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
            case "Level":
                // The level on the board: the one "OpenLevel" named when it was loaded, also for a level opened
                // by number without the map.
                Show(board.currentLevel);
                break;
        }
    }

    private void ShowLimit(LevelManager board)
    {
        int limit = board.Limit;
        if (board.limitType == LIMIT.TIME)
        {
            txt!.fontSize = _normalSize * ClockSizeFactor;
            // The clock and the plain count never share a key: a level of either kind can follow the other.
            Show(limit, clock: true);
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

    private void Show(int value, bool clock = false)
    {
        long key = clock ? (1L << 40) | (uint)value : value;
        if (key == _shown)
        {
            return;
        }

        _shown = key;
        txt!.text = clock ? Clock(value) : value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Seconds as minutes and seconds, two digits each: 95 reads 01:35.</summary>
    public static string Clock(int seconds)
    {
        int minutes = seconds / 60;
        int rest = seconds - 60 * minutes;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }
}
