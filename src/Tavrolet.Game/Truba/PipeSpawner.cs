using System.Collections;
using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// One spawner's constants: spawn point X and Z, the height band (in the order it is drawn), the
/// speed band given to the template after each clone, and the interval in game seconds.
/// </summary>
/// <remarks>
/// The forty bands are the game's pipe pattern. X is where a pair enters, just past the field's right
/// edge (a larger X gives a stretch a later first pair); Y is drawn uniformly between the two heights;
/// speed (px per second) times interval is the distance between pairs, so those two set how dense a
/// stretch is. A speed band (SpeedFrom to SpeedTo) makes pairs of one stretch close in on each other.
/// </remarks>
public sealed record SpawnBand(float X, float YFrom, float YTo, float Z, float SpeedFrom, float SpeedTo, float Interval)
{
    public SpawnBand(float X, float YFrom, float YTo, float Z, float Speed, float Interval)
        : this(X, YFrom, YTo, Z, Speed, Speed, Interval) { }
}

/// <summary>
/// The shared behaviour of the 40 Pusk_Truba spawners: while its object is on, a spawner puts a pair of
/// its own template under the pipe canvas every interval of game time, a pair that left the field if
/// its pool has one, else a new clone. Each member says only its constants and its template.
/// </summary>
public abstract class PipeSpawner : Component
{
    /// <summary>The pipe canvas, parent of every clone.</summary>
    public GameObject Canvas_Truba = null!;

    public abstract SpawnBand Constants { get; }
    public abstract GameObject Template { get; }

    TrubaRoutine? _truba;

    /// <summary>Where pairs that left the field wait for a spawn; shared by the spawners of one pipe set.</summary>
    public PipePool Pairs = new();

    // The spawn schedule switches passed-over spawners on and off again within one frame, every
    // frame; the routine object is reused so a switch-on costs no allocation.
    protected override void OnEnable()
    {
        _truba ??= new TrubaRoutine(this);
        _truba.Reset();
        StartRoutine(_truba);
    }

    /// <summary>Step 2 and 3 of the routine: a pair at a fresh height, then the next pair's speed.</summary>
    void Emit()
    {
        var band = Constants;
        var random = Scene.Random;
        var template = Template;
        float y = random.Range(band.YFrom, band.YTo);
        var at = new Vector3(band.X, y, band.Z);
        var pair = Pairs.Take(template, at) ?? Scene.Clone(template, at, Canvas_Truba);
        // The speed goes on the template, so it is the next pair that carries it.
        var mover = template.GetComponent<Truba>()
            ?? throw new InvalidOperationException($"the template '{template.Name}' has no Truba mover");
        pair.GetComponent<PipeMover>()?.Launch(mover.speed, Pairs);
        mover.speed = random.Range(band.SpeedFrom, band.SpeedTo);
    }

    /// <summary>
    /// The spawning routine "Truba": wait the interval of game time, emit, and again, for ever.
    /// Written out as an enumerator (instead of an iterator method) so it can be rewound and reused.
    /// </summary>
    sealed class TrubaRoutine(PipeSpawner spawner) : IEnumerator
    {
        YieldInstruction? _interval;
        bool _waiting;

        public object? Current => _interval;

        public bool MoveNext()
        {
            if (_waiting) spawner.Emit();
            _interval ??= Wait.GameSeconds(spawner.Constants.Interval);
            _waiting = true;
            return true;
        }

        public void Reset() => _waiting = false;
    }
}
