using Tavrolet.Desktop.Platform;
using Tavrolet.Desktop.Rendering;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// After the first frame is shown, loads the scene's sounds and small pictures that nothing has played or
/// drawn yet, one a frame, so the first pipe strike or the first look at a panel does not stop play to read
/// and decode a file (and allocate). Large pictures (the backgrounds, of which one shows at a time) stay
/// loaded on first sight, to keep them out of memory until then.
/// </summary>
public sealed class AssetWarmUp(AssetLibrary assets, SceneRenderer renderer, MonoGameAudio audio)
{
    /// <summary>Pictures up to this many pixels are loaded ahead (256 × 256).</summary>
    const long SmallPicturePixels = 256 * 256;

    List<Texture>? _textures;
    List<AudioClip>? _clips;
    int _next;

    public bool Done { get; private set; }

    /// <summary>Loads the next asset; call once per frame after the first.</summary>
    public void Step()
    {
        if (Done) return;
        _textures ??= assets.LoadedTextures.Where(t => (long)t.Width * t.Height <= SmallPicturePixels).ToList();
        _clips ??= assets.LoadedClips.ToList();
        if (_next < _clips.Count) audio.Preload(_clips[_next]);
        else if (_next - _clips.Count < _textures.Count) renderer.Preload(_textures[_next - _clips.Count]);
        else
        {
            Done = true;
            _textures = null;
            _clips = null;
        }
        _next++;
    }
}
