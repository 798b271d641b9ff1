namespace Terraceworks.Platform;

/// <summary>No sound device: remembers what was asked so tests can check it, plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly HashSet<AudioSource> m_playing = new();

    public bool Available => false;

    /// <summary>Every clip name asked for, in order (one-shots and plays).</summary>
    public List<string> Played { get; } = new();

    public void Play(AudioSource source)
    {
        if (source?.clip == null) return;
        Played.Add(source.clip.name);
        if (source.loop) m_playing.Add(source);
    }

    public void Stop(AudioSource source) => m_playing.Remove(source);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (clip != null) Played.Add(clip.name);
    }

    public bool IsPlaying(AudioSource source) => m_playing.Contains(source);

    public void Refresh(AudioSource source) { }
}
