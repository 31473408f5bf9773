namespace Gemfall.Server.Hosting;

/// <summary>The real clock moved by an offset, so tests can let tokens expire and tournaments end without waiting.</summary>
internal sealed class ShiftableClock(TimeSpan offset) : TimeProvider
{
    private long offsetTicks = offset.Ticks;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref offsetTicks));

    public long NowMs => GetUtcNow().ToUnixTimeMilliseconds();

    public void Advance(TimeSpan by) => Interlocked.Add(ref offsetTicks, by.Ticks);
}
