namespace Tavrolet.Engine;

/// <summary>
/// A platform service that needs a moment of the frame thread every frame (adverts counting down, callbacks
/// due). Registering it with <see cref="EngineServices.With{T}"/> puts it on the services' frame list, which the
/// scene ticks at the start of each frame, whatever is shown or hidden.
/// </summary>
public interface IFrameService
{
    /// <summary>Called once per frame on the frame thread with the real (unscaled) frame time.</summary>
    void Tick(double realSeconds);
}
