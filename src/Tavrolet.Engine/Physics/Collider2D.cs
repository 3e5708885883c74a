/*
 * Trigger shapes that join the scene's physics world when enabled and leave it when disabled; the
 * world maintains their contact list and body link, and reads the centre and size or radius to
 * test overlaps.
 */
using System.Numerics;

namespace Tavrolet.Engine;

/// <summary>A trigger zone. Enter events fire when an overlap with a body's collider starts.</summary>
public abstract class Collider2D : Component
{
    public Vector2 offset;
    public bool isTrigger = true;

    internal List<Collider2D> Touching = new();
    /// <summary>
    /// Null when no enabled body sits on the same object; such a collider starts no contact itself
    /// and is only found by colliders that have a body.
    /// </summary>
    internal Rigidbody2D? Body;

    public Vector2 Center
    {
        get
        {
            var p = gameObject.Position;
            return new Vector2(p.X + offset.X, p.Y + offset.Y);
        }
    }

    protected internal override void OnEnable() => Scene.Physics.Register(this);

    protected internal override void OnDisable() => Scene.Physics.Unregister(this);

    protected internal override Component CloneComponent()
    {
        var copy = (Collider2D)base.CloneComponent();
        // Each clone tracks its own contacts.
        copy.Touching = new List<Collider2D>();
        copy.Body = null;
        return copy;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size;
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius;
}
