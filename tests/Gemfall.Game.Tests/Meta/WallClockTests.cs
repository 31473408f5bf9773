/*
 * Checks where InitScript.Now gets its time: from the current world's WallClock, unless the static
 * InitScript.Clock is set. Each test gets a world with a settable clock and an in-memory store, so
 * time and saved progress are under its control.
 */
using Gemfall.Engine;
using Gemfall.Game.Meta;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>The economy reads the date and time from the world's wall clock, and a test's own clock still wins.</summary>
[Collection(BoardCollection.Name)]
public sealed class WallClockTests : IDisposable
{
    // Far ahead of any real clock, so reading the real one instead would see the exit in the future and credit nothing.
    private static readonly DateTimeOffset T0 = new(2090, 12, 23, 11, 0, 0, TimeSpan.Zero);

    private sealed class SetClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset UtcNow = now;
        public override DateTimeOffset GetUtcNow() => UtcNow;
    }

    private readonly MemoryStore _store = new();
    private readonly SetClock _clock = new(T0);
    private readonly World _world;

    public WallClockTests()
    {
        // The override is static and outlives a test, so it is cleared here and again in Dispose;
        // a leftover one would hide the world's clock.
        InitScript.Clock = null;
        _world = new World(new Services { Store = _store, WallClock = _clock });
        _world.MakeCurrent();
    }

    public void Dispose()
    {
        InitScript.Clock = null;
        _world.Dispose();
    }

    [Fact]
    public void Now_is_the_local_time_of_the_worlds_wall_clock()
    {
        Assert.Equal(T0.LocalDateTime, InitScript.Now);
        Assert.Equal(DateTimeKind.Local, InitScript.Now.Kind);
        // Moving the clock between reads shows that Now asks it again and does not keep the
        // earlier value.
        _clock.UtcNow = T0.AddMinutes(7);
        Assert.Equal(T0.AddMinutes(7).LocalDateTime, InitScript.Now);
        Assert.Equal(InitScript.ExitText(T0.AddMinutes(7).LocalDateTime), InitScript.NowText());
    }

    [Fact]
    public void A_clock_set_on_the_economy_still_wins_over_the_worlds()
    {
        var set = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Local);
        InitScript.Clock = () => set;
        Assert.Equal(set, InitScript.Now);
    }

    [Fact]
    public void The_refill_timer_credits_time_away_by_the_worlds_wall_clock()
    {
        _store.SetInt("Lauched", 1);
        _store.SetInt("Lifes", 3);
        _store.SetFloat("RestLifeTimer", 600f);
        // Three lives are saved with 600 s on the timer and an exit two hours (7200 s) before the
        // clock's time, and the counter must bring them to 5.
        _store.SetString("DateOfExit", InitScript.ExitText(T0.AddHours(-2).LocalDateTime));
        var economy = new Node(_world, "InitScript").AddComponent<InitScript>();
        new Node(_world, "Timer").AddComponent<Label>().node.AddComponent<LIFESAddCounter>();
        // A tick of zero length adds no playing time, so the lives gained come from the time away.
        new GameLoop(_world).Tick(0f);

        Assert.Equal(5, economy.Lifes);
    }
}
