using Tavrolet.Engine;

namespace Tavrolet.Benchmarks;

/// <summary>
/// Counts the bytes each frame allocates, apart for the frames that clone a pipe pair and those that
/// do not ("--alloc-probe [frames]"). A warm-up first walks one whole cycle of the schedule, so every
/// spawner has been switched on once and the engine's lists have reached their working size.
/// </summary>
public static class AllocationProbe
{
    public static void Run(int frames, int warmUpFrames = 900 * 2300)
    {
        var play = new PlayScene();
        for (int i = 0; i < warmUpFrames; i++) play.Step();
        var timer = play.Scene.FindAny("Timer_Pusk_Truba")!.GetRequiredComponent<Text>();
        Console.WriteLine($"after the warm-up the spawn timer reads {timer.text}");

        long steadyBytes = 0, cloneBytes = 0;
        int steadyFrames = 0, cloneFrames = 0, worstSteady = 0;
        for (int i = 0; i < frames; i++)
        {
            var newest = play.NewestPair;
            long start = GC.GetAllocatedBytesForCurrentThread();
            play.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (!ReferenceEquals(play.NewestPair, newest)) { cloneFrames++; cloneBytes += bytes; }
            else
            {
                steadyFrames++;
                steadyBytes += bytes;
                if (bytes > worstSteady) worstSteady = (int)bytes;
                if (bytes > 0 && Environment.GetEnvironmentVariable("PROBE_TRACE") == "1")
                    Console.WriteLine($"frame {i}: {bytes} bytes, timer {timer.text}, pairs {play.PipePairs}");
            }
        }
        Console.WriteLine($"timer at the end {timer.text}");
        Console.WriteLine($"frames without a clone: {steadyFrames}, {steadyBytes} bytes in all, worst frame {worstSteady} bytes");
        Console.WriteLine($"frames with a clone:    {cloneFrames}, {(cloneFrames == 0 ? 0 : cloneBytes / cloneFrames)} bytes each on average");
        Console.WriteLine($"all frames:             {(double)(steadyBytes + cloneBytes) / frames:F2} bytes per frame on average");
    }
}
