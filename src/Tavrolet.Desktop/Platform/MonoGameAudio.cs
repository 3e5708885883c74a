using Microsoft.Xna.Framework.Audio;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Platform;

/// <summary>
/// One-shot sounds with MonoGame sound effects. WAV files are loaded on first play by the clip's
/// asset name. On a machine without an audio device the first sound creation throws: that is
/// logged once and the game runs silent. A finished instance is kept for the next play of the same
/// sound, so sounds heard again and again (a flap, a bounce) cost no allocation in play.
/// </summary>
public sealed class MonoGameAudio(AssetLibrary assets, ILogSink log) : IAudioBackend, IDisposable
{
    readonly List<(SoundEffect Effect, SoundEffectInstance Instance)> _playing = new();
    readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _idle = new(ReferenceEqualityComparer.Instance);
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
            var instance = _idle.TryGetValue(effect, out var idle) && idle.Count > 0 ? idle.Pop() : effect.CreateInstance();
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            _playing.Add((effect, instance));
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

    /// <summary>Loads a sound before its first play, so play never waits for a file.</summary>
    public void Preload(AudioClip clip)
    {
        if (!_silent) EffectOf(clip);
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        ReleaseFinished();
        foreach (var (_, instance) in _playing)
        {
            if (paused && instance.State == SoundState.Playing) instance.Pause();
            else if (!paused && instance.State == SoundState.Paused) instance.Resume();
        }
    }

    /// <summary>Keeps finished instances for the next play of their sound; called every frame by the host.</summary>
    public void ReleaseFinished()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var (effect, instance) = _playing[i];
            if (instance.State != SoundState.Stopped) continue;
            _playing.RemoveAt(i);
            if (!_idle.TryGetValue(effect, out var idle)) _idle[effect] = idle = new Stack<SoundEffectInstance>();
            idle.Push(instance);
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
        foreach (var (_, instance) in _playing) instance.Dispose();
        _playing.Clear();
        foreach (var idle in _idle.Values)
            foreach (var instance in idle) instance.Dispose();
        _idle.Clear();
        foreach (var effect in _loaded) effect.Dispose();
        _loaded.Clear();
    }
}
