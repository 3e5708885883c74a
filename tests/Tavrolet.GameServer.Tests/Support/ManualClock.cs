namespace Tavrolet.GameServer.Tests.Support;

/// <summary>Server time that moves only when a test says so.</summary>
public sealed class ManualClock : TimeProvider
{
    long _ticks = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
