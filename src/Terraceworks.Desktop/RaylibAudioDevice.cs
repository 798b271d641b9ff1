using Raylib_cs;
using Terraceworks.Platform;

namespace Terraceworks.Desktop;

/// <summary>
/// Plays the game's audio channels through the sound card. Each clip becomes one sound the first
/// time it plays; looping channels are restarted when their sound ends.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> m_sounds = new();
    private readonly Dictionary<AudioSource, Sound> m_channels = new();

    private RaylibAudioDevice() { }

    /// <summary>The device, or null when the machine has no sound output (the game then plays silently).</summary>
    public static RaylibAudioDevice TryOpen()
    {
        // Probing a Linux box without a sound card only fills the console with driver complaints.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd") && Environment.GetEnvironmentVariable("PULSE_SERVER") == null)
            return null;
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        Raylib.CloseAudioDevice();
        return null;
    }

    public bool Available => true;

    public void Play(AudioSource source)
    {
        if (source?.clip == null) return;
        Stop(source);
        var sound = SoundOf(source.clip);
        Raylib.SetSoundVolume(sound, source.volume);
        Raylib.PlaySound(sound);
        m_channels[source] = sound;
    }

    public void Stop(AudioSource source)
    {
        if (source == null || !m_channels.Remove(source, out var sound)) return;
        Raylib.StopSound(sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (clip == null) return;
        var sound = SoundOf(clip);
        Raylib.SetSoundVolume(sound, volume * (source?.volume ?? 1f));
        Raylib.PlaySound(sound);
    }

    public bool IsPlaying(AudioSource source) =>
        source != null && m_channels.TryGetValue(source, out var sound) && (source.loop || Raylib.IsSoundPlaying(sound));

    public void Refresh(AudioSource source)
    {
        if (source != null && m_channels.TryGetValue(source, out var sound)) Raylib.SetSoundVolume(sound, source.volume);
    }

    /// <summary>Once a frame: looping channels start over when their sound has ended.</summary>
    public void Update()
    {
        foreach (var (source, sound) in m_channels)
            if (source.loop && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        foreach (var sound in m_sounds.Values) Raylib.UnloadSound(sound);
        m_sounds.Clear();
        m_channels.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (m_sounds.TryGetValue(clip, out var sound)) return sound;
        var wave = Raylib.LoadWaveFromMemory(".wav", ToWav(clip));
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        m_sounds[clip] = sound;
        return sound;
    }

    /// <summary>16-bit mono PCM, the simplest form the loader reads.</summary>
    private static byte[] ToWav(AudioClip clip)
    {
        var samples = clip.Samples;
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        return ms.ToArray();
    }
}
