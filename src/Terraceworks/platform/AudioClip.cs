namespace Terraceworks.Platform;

/// <summary>A sound: mono samples in [-1, 1] at a sample rate (synthesised or read from a WAV).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        Samples = samples ?? Array.Empty<float>();
        SampleRate = sampleRate <= 0 ? 44100 : sampleRate;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float length => Samples.Length / (float)SampleRate;
}
