/*
 * Walks the chunks of a WAV file, takes the format from fmt and turns the first data chunk into
 * samples averaged over the channels. Read returns null when the header, format or bit depth does
 * not fit, or when no data chunk is found.
 */
namespace Terraceworks.Progression;

/// <summary>Reads 8- or 16-bit PCM WAV data into a mono clip; anything else gives null.</summary>
public static class WavReader
{
    public static Platform.AudioClip Read(string name, byte[] data)
    {
        if (data == null || data.Length < 12) return null;
        if (Tag(data, 0) != "RIFF" || Tag(data, 8) != "WAVE") return null;
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = Tag(data, pos);
            int size = BitConverter.ToInt32(data, pos + 4);
            int body = pos + 8;
            // In a 1000-byte file with body at 44, a declared size of 5000 becomes 956, so a file
            // cut short still gives its whole frames.
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id == "fmt " && size >= 16)
            {
                int format = BitConverter.ToInt16(data, body);
                if (format != 1) return null;
                channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
            }
            else if (id == "data")
            {
                // Also catches data that comes before fmt, as channels is then still 0.
                if (channels <= 0 || (bits != 8 && bits != 16)) return null;
                int bytesPerSample = bits / 8;
                int frames = size / (bytesPerSample * channels);
                var samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int at = body + (f * channels + c) * bytesPerSample;
                        // 16-bit samples are signed, while 8-bit ones centre on 128: 0 gives -1
                        // and 255 about 0.99.
                        sum += bits == 16 ? BitConverter.ToInt16(data, at) / 32768f : (data[at] - 128) / 128f;
                    }
                    samples[f] = sum / channels;
                }
                return new Platform.AudioClip(name, samples, rate);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6.
            pos = body + size + (size & 1);
        }
        return null;
    }

    private static string Tag(byte[] data, int at) =>
        at + 4 <= data.Length ? System.Text.Encoding.ASCII.GetString(data, at, 4) : "";
}
