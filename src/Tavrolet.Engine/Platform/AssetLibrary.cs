using System.Buffers.Binary;

namespace Tavrolet.Engine;

/// <summary>
/// Textures and sounds by asset name, relative to the assets folder. Only names and picture sizes
/// are read here (from the PNG header); the host decodes and uploads on first use.
/// </summary>
public sealed class AssetLibrary(string root)
{
    readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public string Root { get; } = root;

    public string PathOf(string name) => Path.Combine(Root, name);

    public Texture Texture(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        var (w, h) = ReadPngSize(PathOf(name));
        t = new Texture(name, w, h);
        _textures[name] = t;
        return t;
    }

    public AudioClip Clip(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        c = new AudioClip(name);
        _clips[name] = c;
        return c;
    }

    public IEnumerable<Texture> LoadedTextures => _textures.Values;
    public IEnumerable<AudioClip> LoadedClips => _clips.Values;

    static (int, int) ReadPngSize(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(header) < 24) return (0, 0);
            return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        catch (IOException) { return (0, 0); }
        catch (UnauthorizedAccessException) { return (0, 0); }
    }

    /// <summary>The "assets" folder beside the program, or the nearest one above the working folder.</summary>
    public static string FindAssetsFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "sprites"))) return candidate;
        }
        return beside;
    }
}
