namespace Terraceworks.Platform;

/// <summary>Where sound goes. Without a device every call is a quiet no-op.</summary>
public interface IAudioDevice
{
    bool Available { get; }
    /// <summary>Starts (or restarts) a source's clip.</summary>
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    bool IsPlaying(AudioSource source);
    /// <summary>Source volume or loop changed while playing.</summary>
    void Refresh(AudioSource source);
}
