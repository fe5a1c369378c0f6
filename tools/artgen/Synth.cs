namespace Vostrel.ArtGen;

/// <summary>A few sound building blocks mixed into one buffer: bell tones, glides, plucks and filtered noise.</summary>
internal sealed class Synth
{
    private readonly float[] _buffer;
    private uint _noiseState = 0x9E3779B9u;

    public Synth(float seconds)
    {
        _buffer = new float[(int)(seconds * Wav.SampleRate)];
    }

    public float[] Samples => _buffer;

    /// <summary>A tone with a few decaying harmonics; frequency glides from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public Synth Tone(float start, float seconds, float from, float to, float level, float decay, float attack = 0.004f, float brightness = 0.35f)
    {
        var first = (int)(start * Wav.SampleRate);
        var count = (int)(seconds * Wav.SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            var t = i / (float)Wav.SampleRate;
            var k = t / seconds;
            var frequency = from * MathF.Pow(to / from, k);
            phase += 2 * Math.PI * frequency / Wav.SampleRate;
            var envelope = MathF.Min(1f, t / attack) * MathF.Exp(-t * decay) * (1f - SmoothEnd(k));
            var p = (float)phase;
            var value = MathF.Sin(p) + (brightness * MathF.Sin(2f * p) * MathF.Exp(-t * decay)) + (brightness * 0.4f * MathF.Sin(3f * p) * MathF.Exp(-t * decay * 2f));
            _buffer[first + i] += value * envelope * level;
        }

        return this;
    }

    /// <summary>Noise through a band-pass whose centre glides from <paramref name="from"/> to <paramref name="to"/> Hz, under a rise-and-fall envelope.</summary>
    public Synth Swish(float start, float seconds, float from, float to, float level, float peakAt = 0.3f)
    {
        var first = (int)(start * Wav.SampleRate);
        var count = (int)(seconds * Wav.SampleRate);
        float low = 0f, band = 0f;
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            var k = i / (float)count;
            var centre = from * MathF.Pow(to / from, k);

            // State-variable filter; q of about 1.4 keeps the swish airy rather than whistling.
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, Wav.SampleRate / 6f) / Wav.SampleRate);
            var input = Noise();
            low += f * band;
            var high = input - low - (0.7f * band);
            band += f * high;
            var envelope = k < peakAt ? k / peakAt : MathF.Pow(1f - ((k - peakAt) / (1f - peakAt)), 2f);
            _buffer[first + i] += band * envelope * level;
        }

        return this;
    }

    /// <summary>A short click: a burst of bright noise and a fast-decaying sine.</summary>
    public Synth Click(float start, float frequency, float level)
    {
        Tone(start, 0.045f, frequency, frequency * 0.92f, level, 90f, 0.0005f, 0.2f);
        var first = (int)(start * Wav.SampleRate);
        for (var i = 0; i < 90 && first + i < _buffer.Length; i++)
        {
            _buffer[first + i] += Noise() * level * 0.5f * (1f - (i / 90f));
        }

        return this;
    }

    private static float SmoothEnd(float k) => k < 0.85f ? 0f : (k - 0.85f) / 0.15f;

    private float Noise()
    {
        _noiseState ^= _noiseState << 13;
        _noiseState ^= _noiseState >> 17;
        _noiseState ^= _noiseState << 5;
        return (_noiseState / (float)uint.MaxValue * 2f) - 1f;
    }
}
