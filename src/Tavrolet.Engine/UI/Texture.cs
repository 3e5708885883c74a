namespace Tavrolet.Engine;

/// <summary>
/// A picture by its asset name ("sprites/bird_0.png"). The engine knows only the name and size;
/// the host attaches its GPU texture to <see cref="Native"/> on first draw.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Host-side handle, created lazily by the renderer.</summary>
    public object? Native { get; set; }

    public override string ToString() => Name;
}

/// <summary>How an image fills its rectangle.</summary>
public enum DrawMode
{
    Simple,
    /// <summary>Nine-slice: corners kept, edges and centre stretched.</summary>
    Sliced,
    /// <summary>Repeated at the texture's own size.</summary>
    Tiled,
}
