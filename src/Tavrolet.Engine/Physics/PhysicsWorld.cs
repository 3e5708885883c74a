/*
 * Moves bodies in fixed steps and tells components when a trigger overlap begins. Bodies and
 * colliders register themselves as they are enabled, in either order, and the two Register
 * overloads link them. Step banks scaled time and runs Simulate once per whole step, which moves
 * the bodies first and then looks for contacts at their new positions. Each collider's Touching
 * list remembers known contacts, so an overlap is reported when it starts and not again while it
 * lasts.
 */
using System.Numerics;

namespace Tavrolet.Engine;

/// <summary>
/// Fixed-step physics on the scaled clock: integrates bodies under gravity and delivers trigger
/// enters between each body's colliders and every other collider. No step runs while time scale is 0.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Scene _scene;
    readonly List<Rigidbody2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    double _accumulator;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    public float FixedStep { get; set; } = 1f / 240f;

    /// <summary>How far the clock is between the last physics step and the next, 0..1, for drawing.</summary>
    public float Interpolation => FixedStep <= 0 ? 1f : (float)(_accumulator / FixedStep);

    internal void Register(Rigidbody2D body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
        // Colliders enabled before their body found none to link, so they are linked here.
        foreach (var c in _colliders)
            if (ReferenceEquals(c.gameObject, body.gameObject)) c.Body = body;
    }

    internal void Unregister(Rigidbody2D body)
    {
        _bodies.Remove(body);
        foreach (var c in _colliders)
            if (ReferenceEquals(c.Body, body)) c.Body = null;
    }

    internal void Register(Collider2D collider)
    {
        if (_colliders.Contains(collider)) return;
        collider.Touching.Clear();
        collider.Body = collider.gameObject.GetComponent<Rigidbody2D>() is { Enabled: true } b ? b : null;
        _colliders.Add(collider);
    }

    internal void Unregister(Collider2D collider)
    {
        _colliders.Remove(collider);
        collider.Touching.Clear();
        // Others must forget it too, or an overlap after it is enabled again would count as
        // already known and fire no enter.
        foreach (var c in _colliders) c.Touching.Remove(collider);
    }

    internal void Clear()
    {
        _bodies.Clear();
        _colliders.Clear();
        _accumulator = 0;
    }

    internal void Step(float scaledDelta)
    {
        if (scaledDelta <= 0) return;
        _accumulator += scaledDelta;
        // The tolerance lets a step run when rounding leaves the bank a hair short. At the default
        // 1/240 s, a 0.01 s frame runs two steps and keeps about 0.00167 s, so Interpolation reads
        // 0.4.
        while (_accumulator + 1e-9 >= FixedStep)
        {
            _accumulator -= FixedStep;
            if (_accumulator < 0) _accumulator = 0;
            Simulate(FixedStep);
        }
    }

    void Simulate(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var o = b.gameObject;
            b.PreviousPosition = o.Position;
            // Velocity changes before position, so a body at rest already moves in its first step.
            if (!b.isKinematic) b.velocity += Gravity * b.gravityScale * dt;
            var p = o.LocalPosition;
            o.LocalPosition = new Vector3(p.X + b.velocity.X * dt, p.Y + b.velocity.Y * dt, p.Z);
        }
        DetectTriggers();
    }

    void DetectTriggers()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (a.Body == null) continue;
            for (int j = 0; j < _colliders.Count; j++)
            {
                var other = _colliders[j];
                // Colliders sharing one body never trigger each other; a.Body is not null here, so
                // bodiless colliders pass.
                if (ReferenceEquals(other, a) || ReferenceEquals(other.Body, a.Body)) continue;
                bool overlapping = Overlaps(a, other);
                int index = a.Touching.IndexOf(other);
                if (overlapping && index < 0)
                {
                    a.Touching.Add(other);
                    DeliverEnter(a.gameObject, other);
                    // A collider with a body gets its own event on its turn as the outer one; a
                    // bodiless one is skipped there, so it is told here.
                    if (other.Body == null) DeliverEnter(other.gameObject, a);
                }
                else if (!overlapping && index >= 0) a.Touching.RemoveAt(index);
                // A handler may have disabled this collider, which must then gain no more
                // contacts.
                if (!a.isActiveAndEnabled) break;
            }
        }
    }

    void DeliverEnter(GameObject receiver, Collider2D other)
    {
        var comps = receiver.ComponentList;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (!c.Enabled || !c.Hooks.Trigger) continue;
            // A throwing handler is logged so that the remaining components still get the event.
            try { c.OnTriggerEnter2D(other); }
            catch (Exception e) { _scene.LogException(c, "OnTriggerEnter2D", e); }
        }
    }

    public static bool Overlaps(Collider2D a, Collider2D b)
    {
        // Each centre walks the parent chain, so it is worked out once per test.
        Vector2 centerA = a.Center, centerB = b.Center;
        // Comparisons are strict, so shapes that only touch do not overlap: boxes 2 and 4 wide
        // with centres 3 apart give 6 < 6, false.
        return (a, b) switch
        {
            (CircleCollider2D ca, CircleCollider2D cb) => Vector2.DistanceSquared(centerA, centerB) < (ca.radius + cb.radius) * (ca.radius + cb.radius),
            (CircleCollider2D ca, BoxCollider2D bb) => CircleBox(centerA, ca.radius, centerB, bb.size),
            (BoxCollider2D ba, CircleCollider2D cb) => CircleBox(centerB, cb.radius, centerA, ba.size),
            (BoxCollider2D ba, BoxCollider2D bb) => MathF.Abs(centerA.X - centerB.X) * 2 < ba.size.X + bb.size.X
                                                  && MathF.Abs(centerA.Y - centerB.Y) * 2 < ba.size.Y + bb.size.Y,
            _ => false,
        };
    }

    static bool CircleBox(Vector2 c, float r, Vector2 boxCenter, Vector2 boxSize)
    {
        var half = boxSize * 0.5f;
        var d = c - boxCenter;
        // Nearest point of the box to the circle's centre, relative to the box. For a 4 by 2 box
        // and a centre at (3, 0) it is (2, 0), so radius 1.5 overlaps: 1 < 2.25.
        var closest = Vector2.Clamp(d, -half, half);
        return Vector2.DistanceSquared(d, closest) < r * r;
    }
}
