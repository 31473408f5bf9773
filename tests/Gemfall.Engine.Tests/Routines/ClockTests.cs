namespace Gemfall.Engine.Tests.Routines;

public sealed class ClockTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private Clock Clock => _w.World.Clock;

    [Theory]
    // Whole steps given through float frames at a time scale: the sums land a hair under a whole number of
    // steps, and without a tolerance the last step of each would be lost.
    [InlineData(0.06f, 1.5f, 2, 9)]
    [InlineData(0.03f, 1.5f, 60, 135)]
    [InlineData(0.06f, 0.75f, 60, 135)]
    [InlineData(0.02f, 1f, 50, 50)]
    // The tolerance is for float noise only: a frame genuinely short of a step does not make one.
    [InlineData(0.019999f, 1f, 1, 0)]
    [InlineData(0.0199f, 1f, 1, 0)]
    public void Fixed_steps_count_whole_steps_of_game_time_despite_float_noise(float frame, float timeScale, int frames, int expectedSteps)
    {
        Clock.TimeScale = timeScale;
        for (int i = 0; i < frames; i++) _w.Tick(frame);
        Assert.Equal(expectedSteps, Clock.FixedStepCount);
        Assert.Equal(0, Clock.DroppedFixedSteps);
    }

    [Theory]
    // A third of a second (the cap) owes 16 steps, 8 run; a 5 s stall is cut to the cap first.
    [InlineData(1f / 3f, 0, 8)]
    [InlineData(5f, 1, 8)]
    [InlineData(0.2f, 0, 2)]
    [InlineData(0.16f, 0, 0)]
    public void Slow_frames_and_dropped_fixed_steps_are_counted(float frame, long slowFrames, long droppedSteps)
    {
        _w.Tick(frame);
        Assert.Equal(slowFrames, Clock.SlowFrames);
        Assert.Equal(droppedSteps, Clock.DroppedFixedSteps);
        Assert.Equal(Clock.MaximumFixedStepsPerFrame, Clock.FixedStepCount);
    }

    [Fact]
    public void Steady_frames_drop_nothing_and_the_counts_add_up_over_frames()
    {
        _w.RunFor(2f);
        Assert.Equal(0, Clock.SlowFrames);
        Assert.Equal(0, Clock.DroppedFixedSteps);

        _w.Tick(1f);
        _w.Tick(1f);
        Assert.Equal(2, Clock.SlowFrames);
        Assert.Equal(16, Clock.DroppedFixedSteps);
    }
}
