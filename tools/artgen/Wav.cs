namespace Vostrel.ArtGen;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
internal static class Wav
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Normalises to a peak of 0.8, fades the ends over 3 ms against clicks (unless the sound is a
    /// loop, whose ends meet), and writes the file.
    /// </summary>
    public static string Save(string path, float[] samples, int sampleRate = SampleRate, bool fadeEnds = true)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        var gain = peak > 0f ? 0.8f / peak : 0f;
        var fade = fadeEnds ? Math.Min(sampleRate * 3 / 1000, samples.Length / 2) : 0;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        using var writer = new BinaryWriter(file);
        var dataBytes = samples.Length * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var edge = Math.Min(i, samples.Length - 1 - i);
            var envelope = edge < fade ? edge / (float)fade : 1f;
            writer.Write((short)Math.Clamp((int)MathF.Round(samples[i] * gain * envelope * short.MaxValue), short.MinValue, short.MaxValue));
        }

        return path;
    }
}
