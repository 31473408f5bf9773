/*
 * Places the refill counter in a small world with a stored past and a clock under the test's
 * control, then compares lives, seconds left and display text. Start writes the store, creates the
 * economy and the counter and runs one frame of zero seconds, in which the time away is credited.
 * After that, tests move time in two separate ways: loop ticks drive the running timer, while
 * changing _now affects only what is computed from the clock.
 */
using Gemfall.Engine;
using Gemfall.Game.Meta;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>
/// The life refill timer against a clock the test sets: the time away caught up at start, the display texts,
/// and the cases where time must not be credited.
/// </summary>
[Collection(BoardCollection.Name)]
public sealed class LIFESAddCounterTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    private readonly MemoryStore _store = new();
    private readonly World _world;
    private readonly GameLoop _loop;
    private DateTime _now = T0;

    public LIFESAddCounterTests()
    {
        _world = new World(new Services { Store = _store });
        _world.MakeCurrent();
        _loop = new GameLoop(_world);
        // The lambda reads the field on each call, so assigning _now later moves the game's clock
        // at once.
        InitScript.Clock = () => _now;
        // Marks the game as launched before; otherwise the first-launch gift of full lives would
        // get in the way of the lives each test stores.
        _store.SetInt("Lauched", 1);
    }

    public void Dispose()
    {
        // The clock is static and would otherwise carry this test's time into later ones.
        InitScript.Clock = null;
        _world.Dispose();
    }

    /// <summary>Starts the game as a player left it: lives, seconds left on the timer and the exit time in the store.</summary>
    private (InitScript Economy, LIFESAddCounter Counter, Label Display) Start(int lifes, float left, string dateOfExit, int hours = 0)
    {
        // The store is filled before the economy component exists, so that it starts from these
        // values.
        _store.SetInt("Lifes", lifes);
        _store.SetFloat("RestLifeTimer", left);
        _store.SetString("DateOfExit", dateOfExit);
        var economy = new Node(_world, "InitScript").AddComponent<InitScript>();
        economy.TotalTimeForRestLifeHours = hours;
        var display = new Node(_world, "Timer").AddComponent<Label>();
        var counter = display.node.AddComponent<LIFESAddCounter>();
        // A frame of zero seconds runs the start-up and catch-up without using up timer time,
        // which lets the tests compare exact seconds.
        _loop.Tick(0f);
        return (economy, counter, display);
    }

    /// <summary>
    /// A period is 960 s. Two hours (7200 s) exceed the two missing periods (1920 s), so lives are
    /// full and the timer is 0. Twelve minutes (720 s) exceed the 600 s left, which brings one life
    /// and a fresh 960 s; the surplus of 120 s is not carried over. Five minutes only reduce 600 s
    /// to 300 s.
    /// </summary>
    public static TheoryData<string, int, float, string, int, float> TimeAway => new()
    {
        // case, lives, seconds left, exit text, lives after, seconds left after
        { "2 h away catches up every missing life", 3, 600f, InitScript.ExitText(T0.AddHours(-2)), 5, 0f },
        { "12 min away: one life, a whole new period, the 2 extra minutes dropped", 3, 600f, InitScript.ExitText(T0.AddMinutes(-12)), 4, 960f },
        { "5 min away is counted off the period", 3, 600f, InitScript.ExitText(T0.AddMinutes(-5)), 3, 300f },
        { "no exit time credits nothing", 3, 600f, "", 3, 600f },
        { "the zero date credits nothing", 3, 600f, InitScript.ExitText(default), 3, 600f },
        { "an unreadable exit time credits nothing", 3, 600f, "yesterday-ish", 3, 600f },
        { "an exit in the future (clock set back) credits nothing", 3, 600f, InitScript.ExitText(T0.AddHours(3)), 3, 600f },
        { "full lives stay idle", 5, 0f, InitScript.ExitText(T0.AddHours(-2)), 5, 0f },
    };

    [Theory]
    [MemberData(nameof(TimeAway))]
    public void TheTimeAwayIsCaughtUpOnTheFirstFrame(string @case, int lifes, float left, string exit, int lifesAfter, float leftAfter)
    {
        var (economy, counter, _) = Start(lifes, left, exit);

        Assert.True((lifesAfter, leftAfter) == (economy.Lifes, economy.RestLifeTimer), $"{@case}: {economy.Lifes} lives, {economy.RestLifeTimer} s");
        Assert.Equal(lifesAfter < 5, counter.startTimer);
        // Holds even for the cases that began with an empty or unreadable exit time: after the
        // first frame a readable one has taken its place.
        Assert.True(InitScript.TryParseExit(economy.DateOfExit, out _), @case);
    }

    /// <summary>
    /// A life is due once 1 s or less remains: 600 - 599 = 1 brings it, 600 - 598 = 2 does not.
    /// Full lives need more than missing lives times 960 s, here 2 x 960 = 1920, whatever was left
    /// on the timer; exactly 1920 s therefore falls under the ordinary rule of one life and a new
    /// period.
    /// </summary>
    public static TheoryData<string, int, float, int, int, float> BoundarySeconds => new()
    {
        // case, lives, seconds left, seconds away, lives after, seconds left after (a period is 960 s)
        { "away until 1 s is left: the life comes in that last second", 3, 600f, 599, 4, 960f },
        { "away until 2 s are left: still waiting", 3, 600f, 598, 3, 2f },
        { "away exactly the two missing periods: not more than them, so one life and a new period", 3, 600f, 1920, 4, 960f },
        { "away one second more than the missing periods: every life back", 3, 600f, 1921, 5, 0f },
    };

    [Theory]
    [MemberData(nameof(BoundarySeconds))]
    public void TheLastSecondOfAPeriodDecidesTheLife(string @case, int lifes, float left, int secondsAway, int lifesAfter, float leftAfter)
    {
        var (economy, _, _) = Start(lifes, left, InitScript.ExitText(T0.AddSeconds(-secondsAway)));

        Assert.True((lifesAfter, leftAfter) == (economy.Lifes, economy.RestLifeTimer), $"{@case}: {economy.Lifes} lives, {economy.RestLifeTimer} s");
    }

    /// <summary>
    /// Fractions of a second are cut off, not rounded: 959.7 s shows 15:59, and 3725.9 s is 1 h, 2
    /// min and 5 s. The hour setting alone picks the three-part form, so 5 s then reads 00:00:05.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 0, "   Full")]
    [InlineData(959.7f, 4, 0, "15:59")]
    [InlineData(61f, 3, 0, "01:01")]
    [InlineData(1.5f, 3, 0, "00:01")]
    [InlineData(3725.9f, 3, 1, "01:02:05")]
    [InlineData(5f, 3, 1, "00:00:05")]
    public void TheDisplayShowsFullOrTheTimeToTheNextLife(float left, int lifes, int hours, string shown)
    {
        var (economy, _, display) = Start(lifes, left, InitScript.ExitText(T0), hours);

        Assert.Equal(shown, display.text);
        // The economy's copy of the text is written only while a life is missing; at full lives it
        // stays empty.
        Assert.Equal(lifes < 5 ? shown : "", economy.timeForReps);
    }

    [Fact]
    public void ARunningTimerAddsALifeAtTheEndOfEachPeriodAndIdlesAtFullLives()
    {
        // From 2.5 s the timer comes down to its last second after about 1.5 s, so running for 2 s
        // brings the life and leaves slightly less than a new period.
        var (economy, counter, display) = Start(3, 2.5f, InitScript.ExitText(T0));

        _loop.RunFor(2f);
        Assert.Equal(4, economy.Lifes);
        Assert.InRange(economy.RestLifeTimer, 955f, 960f);

        // Skips most of the second period. The life it brings is the fifth, so the timer must stop
        // at 0 and not start again at 960.
        economy.RestLifeTimer = 1.5f;
        _loop.RunFor(1f);
        Assert.Equal(5, economy.Lifes);
        Assert.Equal("   Full", display.text);
        Assert.False(counter.startTimer);
        Assert.Equal(0f, economy.RestLifeTimer);
    }

    [Fact]
    public void ALifeSpentAfterHoursAtFullLivesStartsAWholePeriod()
    {
        // The last exit was long ago, but the lives were full all the while: nothing is owed.
        var (economy, _, display) = Start(5, 0f, InitScript.ExitText(T0.AddHours(-6)));
        _now = T0.AddMinutes(30);
        _loop.Tick(1f / 60f);

        economy.SpendLife(1);
        // A frame of zero seconds lets the counter notice the missing life while the new period is
        // still whole: 960 s, shown as 16:00.
        _loop.Tick(0f);

        Assert.Equal(4, economy.Lifes);
        Assert.Equal(960f, economy.RestLifeTimer);
        Assert.Equal("16:00", display.text);
    }

    [Fact]
    public void TimeInTheBackgroundIsCreditedOnceOnReturn()
    {
        var (economy, _, _) = Start(3, 600f, InitScript.ExitText(T0));

        // Neither the ten seconds of ticks that follow nor the minute on the clock may count
        // twice: 600 - 60 = 540 s on return, where counting the ticks as well would give 530.
        _world.SendApplicationPause(true);
        // The desktop keeps ticking behind another window: ten frames of a second each, and a minute on the clock.
        for (int i = 0; i < 10; i++) _loop.Tick(1f);
        _now = T0.AddMinutes(1);
        _world.SendApplicationPause(false);
        _loop.Tick(0f);

        Assert.Equal(540f, economy.RestLifeTimer);
        Assert.Equal(3, economy.Lifes);
    }
}
