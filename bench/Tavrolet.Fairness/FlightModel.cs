using System.Numerics;

namespace Tavrolet.Fairness;

/// <summary>
/// The bird's flight as the scene runs it, frame by frame: the physics steps of a frame move the bird
/// and test it against the obstacles where they stand, then the frame's tap sets the vertical speed and
/// the pipes move on. The numbers come from the rig, so the model follows the scene's tuning.
/// </summary>
public sealed class FlightModel(FlightRig rig, float margin)
{
    public readonly float Gravity = rig.Gravity, TapSpeed = rig.TapSpeed, Radius = rig.BirdRadius + margin;
    readonly float _step = rig.PhysicsStep;

    /// <summary>One frame: the physics steps, then the tap. False if the bird touched an obstacle.</summary>
    public bool Advance(ref float y, ref float speed, bool tap, float x, float seconds, List<Obstacle> obstacles)
    {
        for (int i = 0; i < FlightRig.PhysicsStepsPerFrame; i++)
        {
            speed += Gravity * _step;
            y += speed * _step;
            if (Touches(x, y, seconds, obstacles)) return false;
        }
        if (tap) speed = TapSpeed;
        return true;
    }

    bool Touches(float x, float y, float seconds, List<Obstacle> obstacles)
    {
        float r2 = Radius * Radius;
        foreach (var o in obstacles)
        {
            float cx = o.Center.X - o.Speed * seconds;
            float dx = x - cx, dy = y - o.Center.Y;
            float qx = Math.Clamp(dx, -o.Half.X, o.Half.X), qy = Math.Clamp(dy, -o.Half.Y, o.Half.Y);
            float ex = dx - qx, ey = dy - qy;
            if (ex * ex + ey * ey < r2) return true;
        }
        return false;
    }
}
