/*
 * Holds one channel's settings and hands playback to the engine's audio device, passing itself as
 * the channel. Setting volume or loop also tells the device to refresh.
 */
namespace Terraceworks.Platform;

/// <summary>An audio channel: a clip, loop and volume, played through the engine's audio device.</summary>
public sealed class AudioSource : Behaviour
{
    private float m_volume = 1f;
    private bool m_loop;

    public AudioClip clip;
    public bool playOnAwake;

    public float volume
    {
        get => m_volume;
        set { m_volume = Math.Clamp(value, 0f, 1f); Engine.Audio.Refresh(this); }
    }

    public bool loop
    {
        get => m_loop;
        set { m_loop = value; Engine.Audio.Refresh(this); }
    }

    public bool isPlaying => Engine.Audio.IsPlaying(this);

    public void Play() => Engine.Audio.Play(this);
    public void Stop() => Engine.Audio.Stop(this);
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) => Engine.Audio.PlayOneShot(this, oneShot, volumeScale);

    protected override void Start()
    {
        // Start runs once per component, so enabling it again does not replay the clip; after
        // OnDisable has stopped it, Play must be called.
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Engine.Audio.Stop(this);
}
