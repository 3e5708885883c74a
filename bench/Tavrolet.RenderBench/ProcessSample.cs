using System.Diagnostics;
using System.Globalization;

namespace Tavrolet.RenderBench;

/// <summary>CPU time of a process and of its first (frame) thread, its resident size and thread count, read from /proc.</summary>
public readonly record struct ProcessSample(TimeSpan Wall, TimeSpan ProcessCpu, TimeSpan MainThreadCpu, long ResidentBytes, int Threads)
{
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    // USER_HZ: the unit of /proc's CPU times on every Linux the game runs on.
    const double TicksPerSecond = 100;

    public static ProcessSample Take(int pid)
    {
        var wall = Clock.Elapsed;
        var process = CpuOf($"/proc/{pid}/stat");
        var main = CpuOf($"/proc/{pid}/task/{pid}/stat");
        long resident = 0;
        int threads = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            else if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = int.Parse(line.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1].Trim(), CultureInfo.InvariantCulture);
        }
        return new ProcessSample(wall, process, main, resident, threads);
    }

    /// <summary>utime + stime of a stat line (fields 14 and 15, counted after the parenthesised command name).</summary>
    static TimeSpan CpuOf(string statFile)
    {
        var text = File.ReadAllText(statFile);
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / TicksPerSecond);
    }
}
