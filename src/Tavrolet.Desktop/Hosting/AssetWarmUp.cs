using Tavrolet.Desktop.Platform;
using Tavrolet.Desktop.Rendering;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// After the first frame is shown, loads the scene's sounds and small pictures that nothing has played or
/// drawn yet, one a frame, then rasterises the glyphs of the scene's labels (their texts and the digits, a
/// few labels a frame), so the first pipe strike, a counter's new digit or the first look at a panel does
/// not stop play to read, decode or rasterise (and allocate). Large pictures (the backgrounds, of which one
/// shows at a time) stay loaded on first sight, to keep them out of memory until then.
/// </summary>
public sealed class AssetWarmUp(AssetLibrary assets, SceneRenderer renderer, MonoGameAudio audio)
{
    const int LabelsPerFrame = 8;

    List<Texture>? _textures;
    List<AudioClip>? _clips;
    List<Text>? _labels;
    int _next;

    public bool Done { get; private set; }

    /// <summary>Loads the next asset; call once per frame after the first.</summary>
    public void Step(Scene scene)
    {
        if (Done) return;
        _textures ??= assets.LoadedTextures.Where(t => (long)t.Width * t.Height <= TextureStore.PackedPixels).ToList();
        _clips ??= assets.LoadedClips.ToList();
        if (_next < _clips.Count) audio.Preload(_clips[_next]);
        else if (_next - _clips.Count < _textures.Count) renderer.Preload(_textures[_next - _clips.Count]);
        else if (!WarmLabels(scene))
        {
            Done = true;
            _textures = null;
            _clips = null;
            _labels = null;
        }
        _next++;
    }

    /// <summary>Warms the next few labels; false when every label has been warmed.</summary>
    bool WarmLabels(Scene scene)
    {
        if (_labels == null)
        {
            _labels = new List<Text>();
            foreach (var root in scene.Roots) Collect(root, _labels);
        }
        int from = _next - _clips!.Count - _textures!.Count;
        int first = from * LabelsPerFrame;
        if (first >= _labels.Count) return false;
        for (int i = first; i < Math.Min(first + LabelsPerFrame, _labels.Count); i++)
            if (!_labels[i].gameObject.IsDestroyed) renderer.Preload(_labels[i]);
        return true;
    }

    /// <summary>Every label under the object, shown or not.</summary>
    static void Collect(GameObject o, List<Text> labels)
    {
        foreach (var component in o.Components)
            if (component is Text text) labels.Add(text);
        foreach (var child in o.Children) Collect(child, labels);
    }
}
