namespace Tavrolet.Benchmarks;

/// <summary>
/// Counts the bytes each frame allocates, apart for the frames that clone a pipe pair and those that
/// do not, over a long stretch of steady play ("--alloc-probe").
/// </summary>
public static class AllocationProbe
{
    public static void Run(int frames)
    {
        var play = new PlayScene();
        long steadyBytes = 0, cloneBytes = 0;
        int steadyFrames = 0, cloneFrames = 0, worstSteady = 0;
        for (int i = 0; i < frames; i++)
        {
            int before = play.PipePairs;
            long start = GC.GetAllocatedBytesForCurrentThread();
            play.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (play.PipePairs > before) { cloneFrames++; cloneBytes += bytes; }
            else
            {
                steadyFrames++;
                steadyBytes += bytes;
                if (bytes > worstSteady) worstSteady = (int)bytes;
            }
        }
        Console.WriteLine($"frames without a clone: {steadyFrames}, {steadyBytes} bytes in all, worst frame {worstSteady} bytes");
        Console.WriteLine($"frames with a clone:    {cloneFrames}, {(cloneFrames == 0 ? 0 : cloneBytes / cloneFrames)} bytes each on average");
        Console.WriteLine($"all frames:             {(double)(steadyBytes + cloneBytes) / frames:F2} bytes per frame on average");
    }
}
