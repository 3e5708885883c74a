/*
 * Holds the process-wide meter and its instruments, which other code feeds through small static
 * methods. Most calls only add to a counter or record a value already measured; EnterHashSlotAsync
 * also does work of its own, taking a semaphore slot and timing the wait. The queue gauge works
 * the other way round: it is read from a shared counter whenever metrics are collected.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;
using Tavrolet.GameServer.Forms;

namespace Tavrolet.GameServer.Observability;

/// <summary>
/// The server's own instruments, beside ASP.NET Core's request metrics: refusals by kind, the slow
/// hash's queue, the store's commits and the credential cache. Exported by <see cref="MetricsEndpoint"/>.
/// </summary>
public static class ServerMetrics
{
    public const string MeterName = "Tavrolet.GameServer";

    static readonly Meter Meter = new(MeterName);

    static readonly Counter<long> RefusalCount = Meter.CreateCounter<long>("tavrolet.refusals", "{refusal}",
        "Requests refused, by kind: throttled, wrong_password, implausible_save, hack_flag_raised, other.");
    /// <summary>
    /// Boundaries are in seconds, like the unit. The 0 boundary gives hashes that found a free slot
    /// a bucket of their own, apart from those that waited.
    /// </summary>
    static readonly Histogram<double> HashWait = Meter.CreateHistogram<double>("tavrolet.password_hash.wait", "s",
        "Time a password hash waited for a free slot.",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0, 0.001, 0.01, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10] });
    /// <summary>
    /// Boundaries double, so a commit of 5 writes is counted in the bucket that ends at 8.
    /// </summary>
    static readonly Histogram<long> CommitSize = Meter.CreateHistogram<long>("tavrolet.store.commit.size", "{write}",
        "Writes committed together in one transaction.",
        advice: new InstrumentAdvice<long> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256] });
    static readonly Histogram<double> CommitDuration = Meter.CreateHistogram<double>("tavrolet.store.commit.duration", "s",
        "Time from the start of a group's transaction to its durable commit.",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 1] });
    static readonly Counter<long> CacheLookups = Meter.CreateCounter<long>("tavrolet.credential_cache.lookups", "{lookup}",
        "Password checks answered from the verified-credential cache (result=hit) or not (result=miss).");
    static readonly Counter<long> SharedHits = Meter.CreateCounter<long>("tavrolet.credential_cache.shared_hits", "{lookup}",
        "Cache hits that another instance's slow check made: players verified elsewhere, verified here without the hash.");

    /// <summary>
    /// Changed by many requests at once and read by the gauge's callback, hence Interlocked for
    /// writing and Volatile for reading.
    /// </summary>
    static int _hashesWaiting;

    static ServerMetrics() =>
        Meter.CreateObservableGauge("tavrolet.password_hash.queue", () => Volatile.Read(ref _hashesWaiting), "{hash}",
            "Password hashes waiting for a slot now.");

    public static void Refused(string kind) => RefusalCount.Add(1, new KeyValuePair<string, object?>("kind", kind));

    /// <summary>The kind a refusal counts as.</summary>
    public static string KindOf(PlayerRefusal refusal) =>
        refusal.Text == Forms.Refusals.TooManyAttempts || refusal.Text == Forms.Refusals.TooManyRegistrations ? "throttled"
        : refusal.Text == Forms.Refusals.WrongCredentials ? "wrong_password"
        : "other";

    /// <summary>Waits for one of the slow hash's slots, counted in the queue and its wait.</summary>
    public static async Task EnterHashSlotAsync(SemaphoreSlim slots, CancellationToken ct)
    {
        // Wait(0) never blocks: it takes a free slot at once or returns false. Either way out of
        // this method without an exception, the caller holds a slot and has to release it.
        if (slots.Wait(0)) { HashWait.Record(0); return; }
        var started = Stopwatch.GetTimestamp();
        Interlocked.Increment(ref _hashesWaiting);
        // The finally keeps the queue count right when ct cancels the wait. The exception then
        // skips the recording below, so only waits that ended with a slot reach the histogram.
        try { await slots.WaitAsync(ct); }
        finally { Interlocked.Decrement(ref _hashesWaiting); }
        HashWait.Record(Stopwatch.GetElapsedTime(started).TotalSeconds);
    }

    public static void Committed(int writes, TimeSpan took)
    {
        CommitSize.Record(writes);
        CommitDuration.Record(took.TotalSeconds);
    }

    public static void CredentialCache(bool hit) =>
        CacheLookups.Add(1, new KeyValuePair<string, object?>("result", hit ? "hit" : "miss"));

    /// <summary>A hit that came from another instance's verification, not this one's memory.</summary>
    public static void SharedCredentialHit() => SharedHits.Add(1);
}
