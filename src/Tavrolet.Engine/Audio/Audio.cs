namespace Tavrolet.Engine;

/// <summary>A sound by its asset name ("sounds/jump.wav"); the host attaches its native sound.</summary>
public sealed class AudioClip(string name)
{
    public string Name { get; } = name;
    public object? Native { get; set; }
    public override string ToString() => Name;
}

/// <summary>The host's sound output.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a one-shot play; plays already running are not cut.</summary>
    void Play(AudioClip clip, float volume);

    /// <summary>Pauses or resumes every sound that is playing.</summary>
    void SetPaused(bool paused);
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioClip clip, float volume) { }
    public void SetPaused(bool paused) { }
}

/// <summary>One-shot audio with a global pause. Sounds started while paused are not heard.</summary>
public sealed class AudioSystem
{
    readonly IAudioBackend _backend;
    bool _paused;

    internal AudioSystem(IAudioBackend backend) => _backend = backend;

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            _backend.SetPaused(value);
        }
    }

    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null || _paused) return;
        _backend.Play(clip, volume);
    }
}

/// <summary>Plays one-shot sounds on its object.</summary>
public sealed class AudioSource : Component
{
    public float volume = 1f;

    public void PlayOneShot(AudioClip? clip) => Scene.Audio.PlayOneShot(clip, volume);
}
