/*
 * Drives iterator routines for one scene: Start runs a body to its first yield at once, and Resume
 * advances the ones whose wait is over. Entries sit in _running in start order. Stopping only
 * clears a Running flag; Compact, at the end of Resume or Clear, removes the flagged entries and
 * pools them for reuse. A version number in each state keeps old handles from reaching the routine
 * that reuses it.
 */
using System.Collections;

namespace Tavrolet.Engine;

/// <summary>A handle to a started routine; stale handles (the routine ended) are ignored.</summary>
public readonly struct Routine
{
    internal readonly RoutineState? State;
    internal readonly int Version;

    internal Routine(RoutineState state)
    {
        State = state;
        Version = state.Version;
    }

    /// <summary>
    /// Compact and Start each raise the version, so a handle taken at version 1 no longer matches
    /// once the state is pooled (2) or reused (3). A default handle has a null State and reads as
    /// not running.
    /// </summary>
    public bool IsRunning => State != null && State.Version == Version && State.Running;
}

internal sealed class RoutineState
{
    public Component Owner = null!;
    public IEnumerator Body = null!;
    public YieldInstruction? Wait;
    public double BeganGameTime, BeganRealTime;
    public long LastFrame;
    public bool Running;
    public int Version;
}

/// <summary>
/// Runs the routines of every component: each resumes at most once per frame, after Update,
/// when its wait is over. An exception inside a routine is logged and ends that routine.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Scene _scene;
    readonly List<RoutineState> _running = new();
    readonly Stack<RoutineState> _pool = new();

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    /// <summary>Routines now waiting for a pending operation to complete (the quit grace period waits for these).</summary>
    public int WaitingOnOperationCount
    {
        get
        {
            int n = 0;
            // Stopped entries stay listed until the next Compact, hence the Running test.
            for (int i = 0; i < _running.Count; i++)
                if (_running[i].Running && _running[i].Wait is PendingOperation { IsComplete: false }) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var state = _pool.Count > 0 ? _pool.Pop() : new RoutineState();
        state.Owner = owner;
        state.Body = body;
        state.Running = true;
        state.Version++;
        // Marks this frame as used, because Advance below already runs the body: started in frame
        // 10, it resumes in frame 11 at the earliest.
        state.LastFrame = _scene.Clock.FrameCount;
        var handle = new Routine(state);
        _running.Add(state);
        Advance(state);
        return handle;
    }

    internal void Stop(Routine routine)
    {
        // Only flags the state, so a body can stop routines while Resume is walking the list by
        // index; removal waits for Compact.
        if (routine.IsRunning) routine.State!.Running = false;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Owner, owner)) _running[i].Running = false;
    }

    internal void Clear()
    {
        foreach (var s in _running) s.Running = false;
        Compact();
    }

    internal void Resume()
    {
        var clock = _scene.Clock;
        long frame = clock.FrameCount;
        // Routines started while resuming are appended and skipped by the LastFrame check.
        for (int i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (!s.Running || s.LastFrame >= frame) continue;
            if (s.Wait != null && !s.Wait.IsDone(clock, s.BeganGameTime, s.BeganRealTime)) continue;
            s.LastFrame = frame;
            Advance(s);
        }
        Compact();
    }

    void Advance(RoutineState s)
    {
        bool more;
        try { more = s.Body.MoveNext(); }
        catch (Exception e)
        {
            _scene.LogException(s.Owner, "routine", e);
            more = false;
        }
        // The body may have stopped itself during MoveNext; whatever it yielded is then ignored.
        if (!s.Running) return;
        if (!more) { s.Running = false; return; }
        // Null, or a value that is no YieldInstruction, leaves Wait null, so the body continues on
        // the next frame.
        s.Wait = s.Body.Current as YieldInstruction;
        if (s.Body.Current != null && s.Wait == null)
        {
            _scene.Log.Error($"{s.Owner.GetType().Name}: a routine yielded {s.Body.Current.GetType().Name}, which is not a wait");
        }
        s.BeganGameTime = _scene.Clock.Time;
        s.BeganRealTime = _scene.Clock.RealTime;
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var s = _running[read];
            // Survivors slide down in order: with A, a stopped B, and C, C moves to index 1 and
            // the tail is cut off below.
            if (s.Running) _running[write++] = s;
            else
            {
                s.Version++;
                s.Owner = null!;
                s.Body = null!;
                s.Wait = null;
                _pool.Push(s);
            }
        }
        _running.RemoveRange(write, _running.Count - write);
    }
}
