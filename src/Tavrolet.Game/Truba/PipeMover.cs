using Tavrolet.Engine;

namespace Tavrolet.Game;

/// <summary>
/// A pipe pair on its way left: moves at its own speed on the game clock and removes itself
/// after 15 s of game time. <see cref="Truba"/> and <see cref="Truba_2"/> are the two pipe sets' movers.
/// </summary>
public abstract class PipeMover : Component
{
    public const float LifetimeSeconds = 15f;

    /// <summary>Leftward speed in world units per second of game time.</summary>
    public float speed;

    // Templates never wake, so only clones schedule their removal.
    protected override void Awake() => Scene.Destroy(gameObject, LifetimeSeconds);

    protected override void Update()
    {
        var p = gameObject.LocalPosition;
        p.X -= speed * Time.DeltaTime;
        gameObject.LocalPosition = p;
    }
}
