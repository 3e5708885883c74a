namespace Tavrolet.Engine;

/// <summary>An orthographic camera; its object's position is the centre of the view.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 640f;
    public float aspect = 720f / 1280f;

    protected internal override void Awake() => Scene.MainCamera ??= this;
}
