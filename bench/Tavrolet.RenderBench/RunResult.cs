/*
 * Holds the figures of one run and turns them into text, for a single run through ToString and for
 * several through Summary. A run counts as failed when Failed is set, as start-only when its frame
 * rate is zero, and as fully measured otherwise. Summary leaves failed runs out before the figures
 * reach Span, which sorts them and prints their minimum and median. Numbers are formatted with the
 * invariant culture, so the output has a decimal point whatever the machine's settings.
 */
using System.Globalization;

namespace Tavrolet.RenderBench;

public sealed record RunResult
{
    /// <summary>
    /// Null for a run that worked. When it is set, the figures are not used: Summary drops the run,
    /// and Main returns 1.
    /// </summary>
    public string? Failed { get; init; }

    /// <summary>What the program printed.</summary>
    public string Output { get; init; } = "";
    public double FirstFrameSeconds { get; init; }
    public double FramesPerSecond { get; init; }
    public double ProcessCpuMs { get; init; }
    public double FrameThreadCpuMs { get; init; }
    public double ResidentMb { get; init; }
    public int Threads { get; init; }
    /// <summary>
    /// Null prints as n/a and stays out of the minimum and median, where a zero would count.
    /// </summary>
    public double? DrawCalls { get; init; }
    public double? Sprites { get; init; }
    public double? BytesPerFrame { get; init; }

    /// <summary>The resident memory by part at the end of the measured frames, when asked for.</summary>
    public string? MemoryMap { get; init; }

    public override string ToString()
    {
        if (Failed != null) return "FAILED: " + Failed;
        if (FramesPerSecond == 0) return F($"first frame {FirstFrameSeconds:0.000} s after start");
        return F($"{FramesPerSecond:0.0} fps, CPU {ProcessCpuMs:0.00} ms/frame (frame thread {FrameThreadCpuMs:0.00}), ")
             + $"{Text(DrawCalls, "0.0")} draw calls, {Text(Sprites, "0")} sprites, {Text(BytesPerFrame, "0.#")} B allocated per frame, "
             + F($"{ResidentMb:0} MB resident, {Threads} threads, first frame {FirstFrameSeconds:0.000} s");
    }

    static string Text(double? value, string format) => value?.ToString(format, CultureInfo.InvariantCulture) ?? "n/a";

    /// <summary>
    /// Taking a FormattableString leaves the formatting to this method; an ordinary interpolated
    /// string would use the current culture.
    /// </summary>
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Minimum and median of each figure over the runs, and the run-by-run ratios of two programs.</summary>
public static class Summary
{
    public static string Of(IReadOnlyList<RunResult> runs, bool startOnly)
    {
        var ok = runs.Where(r => r.Failed == null).ToList();
        if (ok.Count == 0) return "every run failed";
        string first = Span(ok.Select(r => r.FirstFrameSeconds), "0.000") + " s to the first frame";
        if (startOnly) return first;
        return string.Join("; ",
            Span(ok.Select(r => r.FramesPerSecond), "0.0") + " fps",
            Span(ok.Select(r => r.ProcessCpuMs), "0.00") + " CPU ms/frame",
            Span(ok.Select(r => r.FrameThreadCpuMs), "0.00") + " frame-thread CPU ms/frame",
            Span(ok.Where(r => r.DrawCalls != null).Select(r => r.DrawCalls!.Value), "0.0") + " draw calls",
            Span(ok.Where(r => r.Sprites != null).Select(r => r.Sprites!.Value), "0") + " sprites",
            Span(ok.Where(r => r.BytesPerFrame != null).Select(r => r.BytesPerFrame!.Value), "0.#") + " B/frame",
            Span(ok.Select(r => r.ResidentMb), "0") + " MB resident",
            Span(ok.Select(r => (double)r.Threads), "0") + " threads",
            first);
    }

    public static string Ratios(IReadOnlyList<RunResult> a, IReadOnlyList<RunResult> b, bool startOnly)
    {
        // Pairs the same round of both programs and drops the pair if either run failed, so each
        // ratio compares runs of one round. Each ratio is b over a: 1.0 s against 0.8 s gives
        // 1.25x time.
        var pairs = a.Zip(b).Where(p => p.First.Failed == null && p.Second.Failed == null).ToList();
        if (pairs.Count == 0) return "no pair of runs to compare";
        string first = Span(pairs.Select(p => p.Second.FirstFrameSeconds / p.First.FirstFrameSeconds), "0.00") + "x time to the first frame";
        if (startOnly) return first;
        return string.Join("; ",
            Span(pairs.Select(p => p.Second.FramesPerSecond / p.First.FramesPerSecond), "0.00") + "x fps",
            Span(pairs.Select(p => p.Second.ProcessCpuMs / p.First.ProcessCpuMs), "0.00") + "x CPU ms/frame",
            Span(pairs.Select(p => p.Second.FrameThreadCpuMs / p.First.FrameThreadCpuMs), "0.00") + "x frame-thread CPU ms/frame",
            Span(pairs.Select(p => p.Second.ResidentMb / p.First.ResidentMb), "0.00") + "x resident",
            first);
    }

    /// <summary>"min 1.2 / median 1.4 (n=5)".</summary>
    static string Span(IEnumerable<double> values, string format)
    {
        var sorted = values.OrderBy(v => v).ToList();
        if (sorted.Count == 0) return "n/a";
        // With 3 values this is index 1; with 4 it is the mean of indexes 1 and 2, so 1, 2, 3, 10
        // gives 2.5.
        double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        // The minimum is the best run for times but the worst one for fps.
        return string.Create(CultureInfo.InvariantCulture, $"min {sorted[0].ToString(format, CultureInfo.InvariantCulture)} / median {median.ToString(format, CultureInfo.InvariantCulture)}");
    }
}
