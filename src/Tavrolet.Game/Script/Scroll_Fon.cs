using System.Numerics;
using Tavrolet.Engine;

namespace Tavrolet.Game;

public enum Direction { Up = 0, Down = 1, Left = 2, Right = 3 }

/// <summary>
/// An endless background: the row's sprites move one way on the game clock, and a sprite that has
/// wholly left the view on the trailing side is put against the far end of the row.
/// </summary>
public sealed class Scroll_Fon : Component
{
    public float Speed = 1f;
    public List<SpriteRenderer> sprites = new();
    public Direction Dir = Direction.Right;
    public float heightCamera;
    public float widthCamera;
    public Vector3 PositionCam;
    public Camera? cam;
    /// <summary>What the moves so far fell short of the distance the clock asked for (under one grid step).</summary>
    float _carry;
    /// <summary>
    /// Moves are whole steps of this grid, the rest carried to the next frame: positions within ±2048 then
    /// stay exact in float, so sprites laid edge to edge keep meeting exactly and no hairline of what lies
    /// behind opens between them as the rounding of many small moves adds up.
    /// </summary>
    const float Grid = 1f / 4096;

    protected override void Awake()
    {
        cam = Scene.MainCamera ?? throw new InvalidOperationException("the scene has no main camera");
        // orthographicSize is half the view's height, hence the doubling: size 5 with aspect 0.5
        // gives a view 10 high and 5 wide.
        heightCamera = 2f * cam.orthographicSize;
        widthCamera = heightCamera * cam.aspect;
    }

    protected override void Update()
    {
        if (cam == null) return;
        float wanted = Speed * Time.DeltaTime + _carry;
        float distance = MathF.Round(wanted / Grid) * Grid;
        _carry = wanted - distance;
        var view = cam.gameObject.Position;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            Recycle(s, view);
            Move(s.gameObject, distance);
        }
    }

    void Recycle(SpriteRenderer s, Vector3 c)
    {
        var p = s.gameObject.Position;
        var size = s.bounds.size;
        switch (Dir)
        {
            // With the camera at Y 0, a view 10 high and sprites 10 high at Y 11, 1 and -9, the
            // first has its lower edge at 6, above the view's top at 5. It goes to -9 - 5 - 5 =
            // -19, edge to edge with the lowest.
            case Direction.Up when p.Y - size.Y / 2 > c.Y + heightCamera / 2:
            {
                var r = Extreme(static (a, b) => a.Y < b.Y).gameObject;
                s.gameObject.Position = new Vector3(r.Position.X, r.Position.Y - Height(r) / 2 - size.Y / 2, r.Position.Z);
                break;
            }
            case Direction.Down when p.Y + size.Y / 2 < c.Y - heightCamera / 2:
            {
                var r = Extreme(static (a, b) => a.Y > b.Y).gameObject;
                s.gameObject.Position = new Vector3(r.Position.X, r.Position.Y + Height(r) / 2 + size.Y / 2, r.Position.Z);
                break;
            }
            case Direction.Left when p.X + size.X / 2 < c.X - widthCamera / 2:
            {
                var r = Extreme(static (a, b) => a.X > b.X).gameObject;
                s.gameObject.Position = new Vector3(r.Position.X + Width(r) / 2 + size.X / 2, r.Position.Y, r.Position.Z);
                break;
            }
            case Direction.Right when p.X - size.X / 2 > c.X + widthCamera / 2:
            {
                var r = Extreme(static (a, b) => a.X < b.X).gameObject;
                s.gameObject.Position = new Vector3(r.Position.X - Width(r) / 2 - size.X / 2, r.Position.Y, r.Position.Z);
                break;
            }
        }
    }

    /// <summary>The sprite lying furthest that way; among equals the earliest in the list.</summary>
    SpriteRenderer Extreme(Func<Vector3, Vector3, bool> further)
    {
        // Needs a non-empty list, which holds because Recycle only runs for a sprite taken from
        // it.
        var best = sprites[0];
        for (int i = 1; i < sprites.Count; i++)
            if (further(sprites[i].gameObject.Position, best.gameObject.Position)) best = sprites[i];
        return best;
    }

    static float Width(GameObject o) => o.GetRequiredComponent<SpriteRenderer>().bounds.size.X;
    static float Height(GameObject o) => o.GetRequiredComponent<SpriteRenderer>().bounds.size.Y;

    void Move(GameObject o, float distance)
    {
        var p = o.LocalPosition;
        switch (Dir)
        {
            case Direction.Up: p.Y += distance; break;
            case Direction.Down: p.Y -= distance; break;
            case Direction.Left: p.X -= distance; break;
            case Direction.Right: p.X += distance; break;
            default: return;
        }
        o.LocalPosition = p;
    }
}
