using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using Tavrolet.Desktop.Rendering;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// What an automated run adds to the window loop: scripted input, screenshots, the end of the run after
/// its frames or seconds, the report of its steady frames (frame rate, bytes allocated on the frame
/// thread, draw calls and sprites), and the label dump, kept current while running and written once more
/// after the quit save. A player's run has none of
/// these switches and the driver does nothing but count frames.
/// </summary>
public sealed class AutomationDriver(HostOptions options, ILogSink log)
{
    /// <summary>Without --steady-from, steady frames are counted from this far into the run (start-up and warm-up over).</summary>
    static readonly TimeSpan DefaultSteadyAfter = TimeSpan.FromSeconds(1);

    readonly List<string> _shotsDue = new();
    readonly LiveLabelDump? _liveDump = options.LabelDumpPath is { } dump ? new LiveLabelDump(dump, log) : null;
    readonly Stopwatch _runWatch = new();
    readonly Autopilot? _autopilot = options.AutopilotSeed is int seed ? new Autopilot(seed) : null;
    SteadyCount _steady;
    long _presented;
    // Taps before the steady frames (the scripted way in, through menus) and during them (play).
    readonly TapLatency _startTaps = new(), _steadyTaps = new();

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Exit code for automated runs: non-zero when a screenshot or the label dump could not be saved.</summary>
    public int ExitCode { get; private set; }

    public void Start() => _runWatch.Start();

    /// <summary>A step read a tap at <paramref name="at"/> seconds; kept only by a run that ends by itself, the one that reports it.</summary>
    public void Tapped(double at)
    {
        if (!EndsByItself) return;
        (_steady.Counting ? _steadyTaps : _startTaps).Tapped(at);
    }

    /// <summary>The picture drawn was presented at <paramref name="at"/> seconds.</summary>
    public void Presented(double at)
    {
        _startTaps.Presented(at);
        _steadyTaps.Presented(at);
    }

    /// <summary>A new frame: the script's input for it (and the autopilot's tap) goes into <paramref name="input"/>.</summary>
    public void BeginFrame(InputState input, Scene? scene = null)
    {
        Frame++;
        options.Script.Apply(Frame, input, _shotsDue);
        if (_autopilot == null || scene == null) return;
        // The pilot's memory of what it saw is the check's, not the frame's: left out of the steady figures.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // As a script's tap: a press of Space.
        if (_autopilot.Decide(scene)) input.Tap();
        _steady.Exclude(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// After the frame's step, and its drawing when it is <paramref name="presented"/> (before it is shown):
    /// its draw calls are counted, the pictures due are taken, and the last frame of a run that ends by
    /// itself is reported. True when the run is over.
    /// </summary>
    public bool EndFrame(bool presented, in GraphicsMetrics metrics, Scene scene, CanvasShot shots)
    {
        if (presented)
        {
            _presented++;
            // The pilot sees what the player sees: the pictures presented, as drawn.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _autopilot?.Look(scene);
            _steady.Exclude(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        if (_steady.Counting) _steady.Add(presented, metrics, Frame);
        // Runs with a label dump keep it current for checks that wait on the screen (it allocates, so
        // allocation figures are taken from runs without one).
        _liveDump?.AfterFrame(scene);
        bool last = RunIsOver();
        // Counted before the last picture is encoded.
        string? report = last ? RunReport() : null;
        if (last && options.ScreenshotPath != null) _shotsDue.Add(options.ScreenshotPath);
        if (_shotsDue.Count > 0)
        {
            // A picture's encoding is the check's, not the frame's: left out of the steady figures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < _shotsDue.Count; i++) SaveShot(scene, shots, _shotsDue[i]);
            _shotsDue.Clear();
            _steady.Exclude(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Counting starts after this frame, so the pictures taken on it are not counted.
        if (!_steady.Counting && IsSteadyFrom()) _steady = SteadyCount.From(Frame, _runWatch.Elapsed);
        if (report != null) log.Info(report);
        return last;
    }

    bool IsSteadyFrom() =>
        options.SteadyFrom is long from ? Frame >= from : _runWatch.Elapsed >= DefaultSteadyAfter;

    bool EndsByItself => options.Frames != null || options.Seconds != null;

    bool RunIsOver() =>
        (options.Frames is long frames && Frame >= frames)
        || (options.Seconds is double seconds && _runWatch.Elapsed.TotalSeconds >= seconds);

    void SaveShot(Scene scene, CanvasShot shots, string path)
    {
        try
        {
            shots.Save(scene, path);
            log.Info($"screenshot: {path} (frame {Frame}) after {_presented} presented");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"screenshot: could not save '{path}': {e.Message}");
            ExitCode = 3;
        }
    }

    string RunReport()
    {
        double seconds = _runWatch.Elapsed.TotalSeconds;
        string steady = _steady.Counting ? "; " + _steady.Report(Frame, _runWatch.Elapsed) + "; taps in them: " + _steadyTaps.Report() : "";
        return $"run: {Frame} frames in {seconds:0.00} s ({Frame / Math.Max(seconds, 1e-9):0} frames per second, {_presented} presented); "
             + $"taps before steady frames: {_startTaps.Report()}{steady}";
    }

    /// <summary>After the quit save, so the labels show what the run ended with.</summary>
    public void AfterQuit(Scene scene)
    {
        if (options.LabelDumpPath is not { } path) return;
        try
        {
            LabelDump.Write(scene, path);
            log.Info($"labels: written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"labels: could not write '{path}': {e.Message}");
            ExitCode = 3;
        }
    }

    /// <summary>
    /// The steady frames' totals: frames presented, bytes allocated on the frame thread, draw calls and sprites
    /// of the presented ones, and the frames that allocated at all (a sound or picture loaded on its first use,
    /// a save's request) with the largest.
    /// </summary>
    struct SteadyCount
    {
        long _fromFrame, _allocatedAtStart, _allocatedAtLastFrame, _drawCalls, _sprites, _presented;
        long _allocatingFrames, _largest, _largestFrame, _excluded;
        TimeSpan _startedAt;

        public readonly bool Counting => _fromFrame > 0;

        public static SteadyCount From(long frame, TimeSpan now) => new()
        {
            _fromFrame = frame,
            _startedAt = now,
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread(),
            _allocatedAtLastFrame = GC.GetAllocatedBytesForCurrentThread(),
        };

        public void Add(bool presented, in GraphicsMetrics metrics, long frame)
        {
            if (presented)
            {
                _presented++;
                _drawCalls += metrics.DrawCount;
                _sprites += metrics.SpriteCount;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long bytes = allocated - _allocatedAtLastFrame;
            _allocatedAtLastFrame = allocated;
            if (bytes <= 0) return;
            _allocatingFrames++;
            if (bytes > _largest) (_largest, _largestFrame) = (bytes, frame);
        }

        /// <summary>Bytes allocated on the frame thread that are not the frame's own.</summary>
        public void Exclude(long bytes)
        {
            if (!Counting) return;
            _allocatedAtLastFrame += bytes;
            _excluded += bytes;
        }

        public readonly string Report(long frame, TimeSpan now)
        {
            long frames = Math.Max(1, frame - _fromFrame);
            double seconds = Math.Max((now - _startedAt).TotalSeconds, 1e-9);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart - _excluded) / (double)frames;
            string allocating = _allocatingFrames == 0 ? "no frame allocated"
                : $"{_allocatingFrames} frames allocated, the most {_largest} bytes in frame {_largestFrame}";
            long presented = Math.Max(1, _presented);
            return $"after frame {_fromFrame}: {frames / seconds:0} frames per second, {_presented / seconds:0.0} presented per second, "
                 + $"{bytes:0.#} bytes allocated per frame ({allocating}), "
                 + $"{_drawCalls / (double)presented:0.0} draw calls per presented frame, {_sprites / (double)presented:0.0} sprites per presented frame";
        }
    }
}
