using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// A pipe pair on its way left: moves at its own speed on the game clock and leaves the field after
/// 15 s of game time, back to its spawner's pool (or removed, if it has none).
/// <see cref="Truba"/> and <see cref="Truba_2"/> are the two pipe sets' movers.
/// </summary>
public abstract class PipeMover : Component
{
    public const float LifetimeSeconds = 15f;

    /// <summary>Leftward speed in world units per second of game time.</summary>
    public float speed;

    PipePool? _pool;
    double _leavesAt;

    // Templates never wake; a pair's clock starts when it is made and again at each launch.
    protected override void Awake() => _leavesAt = Time.Time + LifetimeSeconds;

    /// <summary>Sends the pair off from where its spawner put it, as a fresh clone of the template would go.</summary>
    public void Launch(float withSpeed, PipePool pool)
    {
        speed = withSpeed;
        _pool = pool;
        _leavesAt = Time.Time + LifetimeSeconds;
    }

    /// <summary>Takes the pair off the field.</summary>
    public void Remove()
    {
        if (_pool != null) _pool.Return(gameObject);
        else Scene.Destroy(gameObject);
    }

    protected override void Update()
    {
        if (Time.Time + GameClock.Epsilon >= _leavesAt)
        {
            Remove();
            return;
        }
        var p = gameObject.LocalPosition;
        p.X -= speed * Time.DeltaTime;
        gameObject.LocalPosition = p;
    }
}
