using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Meta;

/// <summary>
/// The life refill timer and its display: while lives are below the cap it counts <see cref="InitScript.RestLifeTimer"/>
/// down and adds a life at the end of each period; when it starts (the map shown again, the game back in front)
/// it first catches up the time spent away, measured from <see cref="InitScript.DateOfExit"/>. It runs only
/// while its display is shown, so the map carries exactly one of them.
/// </summary>
#pragma warning disable CA1707 // the name the timer is known by
public sealed class LIFESAddCounter : Behaviour
#pragma warning restore CA1707
{
    /// <summary>What the display reads at full lives (three spaces first, to sit where the clock's digits do).</summary>
    public const string FullText = "   Full";

    /// <summary>The text the time to the next life is written on; the label of this node unless set.</summary>
    public Label? text;

    /// <summary>The refill period in seconds, taken from the economy's settings when the timer starts.</summary>
    public float TotalTimeForRestLife;

    /// <summary>Whether the timer counts; false after it was enabled and after the game came back to the front.</summary>
    public bool startTimer;

    // Between going to the background and coming back the desktop keeps ticking; counting those frames and then
    // catching up the same time away again would credit it twice, so the timer holds still until it is back.
    private bool _inBackground;

    // Lives were full on an earlier frame of this showing: when they drop, the time owed starts then, not at the
    // last exit (the player may have sat at full lives for hours since).
    private bool _sawFullLives;

    // What the display shows: -1 full, else whole seconds left; written only when it changes.
    private int _shown = int.MinValue;

    protected override void Awake()
    {
        text ??= node.GetComponent<Label>();
    }

    protected override void OnEnable()
    {
        startTimer = false;
        _inBackground = false;
        _sawFullLives = false;
        _shown = int.MinValue;
        if (InitScript.Instance is { } economy)
        {
            economy.RefillTimerAway = false;
        }
    }

    protected override void OnDisable()
    {
        // Hidden (a level is played, the scene changes): the time until it shows again is caught up then, even
        // when the game is closed in between.
        if (InitScript.Instance is { } economy)
        {
            economy.DateOfExit = InitScript.NowText();
            economy.RefillTimerAway = true;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (InitScript.Instance is { } economy)
            {
                economy.DateOfExit = InitScript.NowText();
            }

            _inBackground = true;
        }
        else
        {
            startTimer = false;
            _inBackground = false;
        }
    }

    protected override void OnApplicationQuit()
    {
        if (InitScript.Instance is { } economy)
        {
            economy.DateOfExit = InitScript.NowText();
        }
    }

    protected override void Update()
    {
        if (_inBackground || InitScript.Instance is not { } economy)
        {
            return;
        }

        if (TotalTimeForRestLife <= 0f)
        {
            TotalTimeForRestLife = economy.TotalTimeForRestLife;
        }

        if (!startTimer)
        {
            if (economy.Lifes < economy.CapOfLife)
            {
                if (_sawFullLives)
                {
                    economy.DateOfExit = InitScript.ExitText(economy.DateOfRestLife);
                    _sawFullLives = false;
                }

                economy.DateOfRestLife = InitScript.Now;
                startTimer = CheckPassedTime();
            }
            else
            {
                economy.DateOfRestLife = InitScript.Now;
                _sawFullLives = true;
            }
        }
        else if (economy.Lifes >= economy.CapOfLife)
        {
            // Full again (the last period ran out, or lives were bought): idle until one is spent, which then
            // starts a whole new period.
            startTimer = false;
            economy.RestLifeTimer = 0f;
            economy.DateOfRestLife = InitScript.Now;
            _sawFullLives = true;
        }
        else
        {
            TimeCount(Time.unscaledDeltaTime);
        }

        Show(economy);
    }

    /// <summary>
    /// Catches up the time since <see cref="InitScript.DateOfExit"/>: all lives back when it covers every missing
    /// one (false: nothing left to count), else the time is counted off the current period (true: the timer runs).
    /// A missing or unreadable exit time counts as now, and so does one in the future (the clock was set back):
    /// neither credits anything.
    /// </summary>
    public bool CheckPassedTime()
    {
        if (InitScript.Instance is not { } economy)
        {
            return false;
        }

        if (TotalTimeForRestLife <= 0f)
        {
            TotalTimeForRestLife = economy.TotalTimeForRestLife;
        }

        DateTime now = InitScript.Now;
        if (!InitScript.TryParseExit(economy.DateOfExit, out DateTime exit))
        {
            economy.DateOfExit = InitScript.ExitText(now);
            exit = now;
        }

        double elapsed = Math.Max(0.0, (now - exit).TotalSeconds);
        if (elapsed > TotalTimeForRestLife * (double)(economy.CapOfLife - economy.Lifes))
        {
            economy.RestoreLifes();
            economy.RestLifeTimer = 0f;
            return false;
        }

        TimeCount((float)elapsed);
        return true;
    }

    /// <summary>
    /// Counts <paramref name="tick"/> seconds off the current period (a new one when none runs) and adds a life
    /// when it ends. One call adds at most one life; what is left of the tick after that life is dropped.
    /// </summary>
    public void TimeCount(float tick)
    {
        if (InitScript.Instance is not { } economy)
        {
            return;
        }

        if (TotalTimeForRestLife <= 0f)
        {
            TotalTimeForRestLife = economy.TotalTimeForRestLife;
        }

        if (economy.RestLifeTimer <= 0f)
        {
            economy.RestLifeTimer = TotalTimeForRestLife;
        }

        economy.RestLifeTimer -= tick;
        if (economy.RestLifeTimer <= 1f && economy.Lifes < economy.CapOfLife)
        {
            economy.AddLife(1);
            economy.RestLifeTimer = TotalTimeForRestLife;
        }
    }

    /// <summary>Starts the current period over: a whole period to the next life.</summary>
    public void ResetTimer()
    {
        if (InitScript.Instance is { } economy)
        {
            economy.RestLifeTimer = TotalTimeForRestLife > 0f ? TotalTimeForRestLife : economy.TotalTimeForRestLife;
        }
    }

    /// <summary>
    /// The display's text: <see cref="FullText"/> at full lives, else the time left as hh:mm:ss when the period
    /// has hours, mm:ss when it has none (each part rounded down).
    /// </summary>
    public static string Display(float restLifeTimer, int lifes, int capOfLife, bool withHours) =>
        lifes >= capOfLife ? FullText : Clock(WholeSeconds(restLifeTimer), withHours);

    private static int WholeSeconds(float seconds) => seconds <= 0f || float.IsNaN(seconds) ? 0 : (int)MathF.Floor(seconds);

    private static string Clock(int seconds, bool withHours) => withHours
        ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60)
        : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);

    private void Show(InitScript economy)
    {
        if (text is null || !text.node.activeInHierarchy)
        {
            return;
        }

        bool full = economy.Lifes >= economy.CapOfLife;
        int shown = full ? -1 : WholeSeconds(economy.RestLifeTimer);
        if (shown == _shown)
        {
            return;
        }

        _shown = shown;
        if (full)
        {
            text.text = FullText;
            return;
        }

        string clock = Clock(shown, economy.TotalTimeForRestLifeHours > 0);
        text.text = clock;
        economy.timeForReps = clock;
    }
}
