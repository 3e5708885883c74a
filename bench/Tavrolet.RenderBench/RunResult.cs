using System.Globalization;

namespace Tavrolet.RenderBench;

/// <summary>
/// One measured stretch of a run (play, the pause, a menu): frames presented per second, cores busy (CPU
/// seconds per second, the whole process), CPU per presented frame (the process and its frame thread),
/// and resident memory at its end.
/// </summary>
public sealed record Phase(string Name, double Seconds, long Presented, double CpuSeconds, double FrameThreadCpuSeconds, double ResidentMb)
{
    public double PresentedPerSecond => Presented / Seconds;
    public double CoresBusy => CpuSeconds / Seconds;
    public double CpuMsPerPresented => CpuSeconds * 1000 / Math.Max(1, Presented);
    public double FrameThreadMsPerPresented => FrameThreadCpuSeconds * 1000 / Math.Max(1, Presented);

    public static Phase Between(string name, ProcessSample from, ProcessSample to, long presented) =>
        new(name, (to.Wall - from.Wall).TotalSeconds, presented, (to.ProcessCpu - from.ProcessCpu).TotalSeconds,
            (to.MainThreadCpu - from.MainThreadCpu).TotalSeconds, to.ResidentBytes / (1024.0 * 1024.0));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Name} {PresentedPerSecond:0.0} presented/s, {CoresBusy:0.00} cores busy, CPU {CpuMsPerPresented:0.00} ms/presented frame (frame thread {FrameThreadMsPerPresented:0.00}), {ResidentMb:0} MB");
}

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
    public Phase? Play { get; init; }
    public Phase? Pause { get; init; }
    public Phase? Menu { get; init; }
    public int Threads { get; init; }
    /// <summary>
    /// Null prints as n/a and stays out of the minimum and median, where a zero would count.
    /// </summary>
    public double? DrawCalls { get; init; }
    public double? Sprites { get; init; }
    public double? BytesPerFrame { get; init; }

    /// <summary>Median milliseconds from the step that read a tap to the present that showed it: on the way in (menus), and in the measured frames (play).</summary>
    public double? TapToPresentStart { get; init; }
    public double? TapToPresentSteady { get; init; }

    /// <summary>The resident memory by part at the end of the measured frames, when asked for.</summary>
    public string? MemoryMap { get; init; }

    public IEnumerable<Phase> Phases => new[] { Play, Pause, Menu }.Where(p => p != null)!;

    public override string ToString()
    {
        if (Failed != null) return "FAILED: " + Failed;
        if (Play == null) return F($"first frame {FirstFrameSeconds:0.000} s after start");
        return string.Join("; ", Phases) + "; "
             + $"{Text(DrawCalls, "0.0")} draw calls, {Text(Sprites, "0")} sprites per presented frame, {Text(BytesPerFrame, "0.#")} B allocated per frame, "
             + $"tap to present {Text(TapToPresentStart, "0.0")} ms on the way in, {Text(TapToPresentSteady, "0.0")} ms in play (medians), "
             + F($"{Threads} threads, first frame {FirstFrameSeconds:0.000} s");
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
    static readonly (string Name, Func<Phase, double> Of, string Format)[] Figures =
    [
        ("presented/s", p => p.PresentedPerSecond, "0.0"),
        ("cores busy", p => p.CoresBusy, "0.00"),
        ("CPU ms/presented frame", p => p.CpuMsPerPresented, "0.00"),
        ("frame-thread CPU ms/presented frame", p => p.FrameThreadMsPerPresented, "0.00"),
        ("MB resident", p => p.ResidentMb, "0"),
    ];

    public static string Of(IReadOnlyList<RunResult> runs, bool startOnly)
    {
        var ok = runs.Where(r => r.Failed == null).ToList();
        if (ok.Count == 0) return "every run failed";
        string first = Span(ok.Select(r => r.FirstFrameSeconds), "0.000") + " s to the first frame";
        if (startOnly) return first;
        var lines = new List<string>();
        foreach (var name in new[] { "play", "pause", "menu" })
        {
            var phases = ok.SelectMany(r => r.Phases).Where(p => p.Name == name).ToList();
            if (phases.Count == 0) continue;
            lines.Add($"{name}: " + string.Join("; ", Figures.Select(f => Span(phases.Select(f.Of), f.Format) + " " + f.Name)));
        }
        lines.Add(string.Join("; ",
            Span(ok.Where(r => r.DrawCalls != null).Select(r => r.DrawCalls!.Value), "0.0") + " draw calls",
            Span(ok.Where(r => r.Sprites != null).Select(r => r.Sprites!.Value), "0") + " sprites",
            Span(ok.Where(r => r.BytesPerFrame != null).Select(r => r.BytesPerFrame!.Value), "0.#") + " B/frame",
            Span(ok.Where(r => r.TapToPresentStart != null).Select(r => r.TapToPresentStart!.Value), "0.0") + " ms tap to present on the way in",
            Span(ok.Where(r => r.TapToPresentSteady != null).Select(r => r.TapToPresentSteady!.Value), "0.0") + " ms in play",
            Span(ok.Select(r => (double)r.Threads), "0") + " threads",
            first));
        return string.Join("\n    ", lines);
    }

    public static string Ratios(IReadOnlyList<RunResult> a, IReadOnlyList<RunResult> b, bool startOnly)
    {
        var pairs = a.Zip(b).Where(p => p.First.Failed == null && p.Second.Failed == null).ToList();
        if (pairs.Count == 0) return "no pair of runs to compare";
        string first = Span(pairs.Select(p => p.Second.FirstFrameSeconds / p.First.FirstFrameSeconds), "0.00") + "x time to the first frame";
        if (startOnly) return first;
        var lines = new List<string>();
        foreach (var name in new[] { "play", "pause", "menu" })
        {
            var both = pairs.Select(p => (A: p.First.Phases.FirstOrDefault(x => x.Name == name), B: p.Second.Phases.FirstOrDefault(x => x.Name == name)))
                .Where(p => p.A != null && p.B != null).ToList();
            if (both.Count == 0) continue;
            lines.Add($"{name}: " + string.Join("; ", Figures.Select(f => Span(both.Select(p => f.Of(p.B!) / f.Of(p.A!)), "0.00") + "x " + f.Name)));
        }
        lines.Add(first);
        return string.Join("\n    ", lines);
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
