/*
 * Checks how CountdownTimer splits seconds into four texts, then runs a timer in a small world
 * whose game clock is stopped.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>The countdown's four texts, and that it counts in real time without touching the game's time scale.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class CountdownTimerTests
{
    /// <summary>
    /// Days, hours and minutes are padded to two digits, seconds are not: 90061 is 86400 + 3600 +
    /// 60 + 1 and gives 01, 01, 01 and 1. Days may grow past two digits, as 123 does.
    /// </summary>
    [Theory]
    [InlineData(59, "00", "00", "00", "59")]
    [InlineData(7, "00", "00", "00", "7")]
    [InlineData(86400, "01", "00", "00", "0")]
    [InlineData(90061, "01", "01", "01", "1")]
    [InlineData(3600 * 5 + 60 * 12 + 9, "00", "05", "12", "9")]
    [InlineData(86400 * 123, "123", "00", "00", "0")]
    [InlineData(0, "00", "00", "00", "0")]
    public void Texts(int seconds, string days, string hours, string minutes, string secs) =>
        Assert.Equal((days, hours, minutes, secs), CountdownTimer.Texts(seconds));

    [Fact]
    public void A_countdown_under_a_paused_level_counts_in_real_time_and_leaves_the_pause_alone()
    {
        using var world = new World();
        world.MakeCurrent();
        var loop = new GameLoop(world);
        var node = new Node(world, "Timer");
        var timer = node.AddComponent<CountdownTimer>();
        var seconds = new Node(world, "Seconds", node).AddComponent<Label>();
        timer.secondsTextLabel = seconds;
        world.Clock.TimeScale = 0f;

        timer.Init(10);
        // The extra 0.05 s carries the run safely past the third second, so 10 - 3 = 7 remain.
        loop.RunFor(3.05f);

        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.Equal(7, timer.secondsRemaining);
        Assert.Equal("7", seconds.text);
    }
}
