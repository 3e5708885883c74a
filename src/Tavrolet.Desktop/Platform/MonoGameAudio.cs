using Microsoft.Xna.Framework.Audio;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// One-shot sounds with MonoGame sound effects. WAV files are loaded on first play by the clip's
/// asset name. On a machine without an audio device the first sound creation throws: that is
/// logged once and the game runs silent.
/// </summary>
public sealed class MonoGameAudio(AssetLibrary assets, ILogSink log) : IAudioBackend, IDisposable
{
    readonly List<SoundEffectInstance> _playing = new();
    readonly List<SoundEffect> _loaded = new();
    readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    bool _silent;
    bool _paused;

    public void Play(AudioClip clip, float volume)
    {
        if (_silent || _paused) return;
        var effect = EffectOf(clip);
        if (effect == null) return;
        ReleaseFinished();
        try
        {
            var instance = effect.CreateInstance();
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            _playing.Add(instance);
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped, the ones playing go on.
        }
        catch (Exception e) when (IsNoAudio(e))
        {
            GoSilent(e);
        }
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        ReleaseFinished();
        foreach (var instance in _playing)
        {
            if (paused && instance.State == SoundState.Playing) instance.Pause();
            else if (!paused && instance.State == SoundState.Paused) instance.Resume();
        }
    }

    /// <summary>Returns finished instances to the sound system; called every frame by the host.</summary>
    public void ReleaseFinished()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (_playing[i].State != SoundState.Stopped) continue;
            _playing[i].Dispose();
            _playing.RemoveAt(i);
        }
    }

    SoundEffect? EffectOf(AudioClip clip)
    {
        if (clip.Native is SoundEffect loaded) return loaded;
        if (_missing.Contains(clip.Name)) return null;
        var path = assets.PathOf(clip.Name);
        try
        {
            using var stream = File.OpenRead(path);
            var effect = SoundEffect.FromStream(stream);
            clip.Native = effect;
            if (_loaded.Count == 0) log.Info("audio: sound output ready");
            _loaded.Add(effect);
            return effect;
        }
        catch (Exception e) when (IsNoAudio(e))
        {
            GoSilent(e);
            return null;
        }
        catch (Exception e)
        {
            _missing.Add(clip.Name);
            log.Error($"audio: could not load '{clip.Name}' from '{path}': {e.Message}");
            return null;
        }
    }

    static bool IsNoAudio(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
        || e.InnerException is NoAudioHardwareException or DllNotFoundException;

    void GoSilent(Exception e)
    {
        if (_silent) return;
        _silent = true;
        log.Error($"audio: no sound device ({e.GetType().Name}: {e.Message}); the game runs silent");
    }

    public void Dispose()
    {
        foreach (var instance in _playing) instance.Dispose();
        _playing.Clear();
        foreach (var effect in _loaded) effect.Dispose();
        _loaded.Clear();
    }
}
