using Terraceworks.Platform;
using Terraceworks.RefData;

namespace Terraceworks.Progression;

/// <summary>
/// Makes the clips behind "Sound/name": a WAV file of that name under Resources/Sound when one is
/// shipped, otherwise a short tone synthesised from the recipe of that name.
/// </summary>
public static class SoundLibrary
{
    public const int SAMPLE_RATE = 22050;

    private static readonly Dictionary<string, Func<float[]>> s_recipes = new(StringComparer.Ordinal)
    {
        ["click"] = () => Tone(0.06, 880, 0, 0.5),
        ["coin"] = () => Concat(Tone(0.06, 988, 0, 0.45), Tone(0.12, 1319, 0, 0.45)),
        ["upgrade"] = () => Tone(0.25, 440, 880, 0.4),
        ["unlock"] = () => Concat(Tone(0.1, 523, 0, 0.4), Tone(0.1, 659, 0, 0.4), Tone(0.18, 784, 0, 0.4)),
        ["reward"] = () => Concat(Tone(0.08, 784, 0, 0.4), Tone(0.08, 988, 0, 0.4), Tone(0.2, 1175, 0, 0.4)),
        ["fail"] = () => Tone(0.2, 220, 150, 0.4),
        ["bgm"] = Melody,
    };

    public static IEnumerable<string> Names => s_recipes.Keys;

    /// <summary>The loader registered for <see cref="AudioClip"/> resources.</summary>
    public static AudioClip Load(string path)
    {
        if (path == null || !path.StartsWith(LocalAssetMgr.basic_music, StringComparison.Ordinal)) return null;
        string name = path.Substring(LocalAssetMgr.basic_music.Length);
        var bytes = Engine.Resources.ResolveFile(path, ".wav") != null ? Engine.Resources.LoadBytes(path + ".wav") : null;
        if (bytes != null)
        {
            var clip = WavReader.Read(name, bytes);
            if (clip == null) Log.Error("Sound " + path + ".wav is not a PCM WAV file");
            return clip;
        }
        return s_recipes.TryGetValue(name, out var make) ? new AudioClip(name, make(), SAMPLE_RATE) : null;
    }

    /// <summary>A sine sweeping from one pitch to another (0 = stay) with a short attack and a fade.</summary>
    private static float[] Tone(double seconds, double fromHz, double toHz, double volume)
    {
        int n = (int)(seconds * SAMPLE_RATE);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)n;
            double hz = toHz > 0 ? fromHz + (toHz - fromHz) * t : fromHz;
            phase += 2 * Math.PI * hz / SAMPLE_RATE;
            double env = Math.Min(1.0, i / (0.005 * SAMPLE_RATE)) * (1 - t);
            samples[i] = (float)(Math.Sin(phase) * env * volume);
        }
        return samples;
    }

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>A calm eight-note loop.</summary>
    private static float[] Melody()
    {
        double[] notes = { 262, 330, 392, 330, 294, 349, 440, 349 };
        return Concat(notes.Select(hz => Tone(0.4, hz, 0, 0.18)).ToArray());
    }
}
