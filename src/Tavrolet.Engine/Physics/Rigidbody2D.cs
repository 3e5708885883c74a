using System.Numerics;

namespace Tavrolet.Engine;

public enum ForceMode2D { Force, Impulse }

/// <summary>The one kind of dynamic body: velocity, gravity scale, mass, impulses. Moves on the scaled clock.</summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 velocity;
    public float gravityScale = 1f;
    public float mass = 1f;

    /// <summary>Kinematic bodies keep their velocity but ignore gravity.</summary>
    public bool isKinematic;

    /// <summary>Position at the previous physics step, for smooth drawing between steps.</summary>
    public Vector3 PreviousPosition { get; internal set; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) velocity += force / mass;
        else velocity += force / mass * Scene.Physics.FixedStep;
    }

    protected internal override void OnEnable()
    {
        PreviousPosition = gameObject.Position;
        Scene.Physics.Register(this);
    }

    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
}
