using System.Diagnostics;
using System.Threading.RateLimiting;
using Npgsql;

namespace Tavrolet.GameServer.Security;

/// <summary>
/// A fixed-window request limit for one key (an address, an endpoint and an address) that every
/// instance on one PostgreSQL shares through <see cref="SharedCounters"/>: ASP.NET Core's rate
/// limiter middleware asks it as it asks its own in-memory windows. It answers only asynchronously,
/// since each answer is a round trip to the database.
/// </summary>
public sealed class SharedWindowLimiter(NpgsqlDataSource database, TimeProvider clock, string key, int permits, TimeSpan window) : RateLimiter
{
    long _lastUsed = Stopwatch.GetTimestamp();

    public override TimeSpan? IdleDuration => Stopwatch.GetElapsedTime(Volatile.Read(ref _lastUsed));

    public override RateLimiterStatistics? GetStatistics() => null;

    // Not known without the database; the middleware then waits for AcquireAsync.
    protected override RateLimitLease AttemptAcquireCore(int permitCount) => Lease.Pending;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken ct)
    {
        Volatile.Write(ref _lastUsed, Stopwatch.GetTimestamp());
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var windowMs = (long)window.TotalMilliseconds;
        var count = (await SharedCounters.AddAsync(database, [$"window:{windowMs}:{key}"], now, windowMs, ct))[0];
        return count.Value <= permits ? Lease.Granted : new Lease(false, TimeSpan.FromMilliseconds(count.WindowStartMs + windowMs - now));
    }

    sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public static readonly Lease Granted = new(true, null);
        public static readonly Lease Pending = new(false, null);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = metadataName == MetadataName.RetryAfter.Name ? retryAfter : null;
            return metadata is not null;
        }
    }
}
