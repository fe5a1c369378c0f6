namespace Vostrel.ArtGen;

/// <summary>
/// The two music tracks, "Menu" and "InGame": short loops whose notes ring over the loop's end into
/// its start, so the track repeats without a seam. Written at a lower sample rate than the effects to
/// stay under a megabyte each.
/// </summary>
internal static class MusicArt
{
    public const int SampleRate = 16000;

    public static IEnumerable<string> Write(string output)
    {
        var folder = Path.Combine(output, "music");
        yield return Wav.Save(Path.Combine(folder, "Menu.wav"), Menu(), SampleRate, fadeEnds: false);
        yield return Wav.Save(Path.Combine(folder, "InGame.wav"), InGame(), SampleRate, fadeEnds: false);
    }

    // A light, moving loop for the lobby: C G Am F | C G F G at 92 beats a minute.
    private static float[] Menu()
    {
        const float beat = 60f / 92f;
        string[][] chords =
        [
            ["C3", "C4", "E4", "G4"], ["G2", "B3", "D4", "G4"], ["A2", "A3", "C4", "E4"], ["F2", "A3", "C4", "F4"],
            ["C3", "C4", "E4", "G4"], ["G2", "B3", "D4", "G4"], ["F2", "A3", "C4", "F4"], ["G2", "B3", "D4", "F4"],
        ];
        var loop = new Loop(chords.Length * 4 * beat);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var start = bar * 4 * beat;
            var chord = chords[bar];
            loop.Pad(start, 4 * beat, chord.Skip(1).Select(Hz), 0.05f);
            loop.Pluck(start, 1.6f * beat, Hz(chord[0]), 0.28f, 2.5f);
            loop.Pluck(start + (2 * beat), 1.6f * beat, Hz(chord[0]), 0.2f, 2.5f);
            int[] pattern = [1, 2, 3, 2, 1, 2, 3, 2];
            for (var step = 0; step < 8; step++)
            {
                var note = Hz(chord[pattern[step]]) * 2f;
                loop.Pluck(start + (step * beat / 2f), beat, note, step % 2 == 0 ? 0.11f : 0.08f, 6f);
            }
        }

        // A small tune over the chords; each entry is (beat, note, length in beats).
        (float Beat, string Note, float Length)[] tune =
        [
            (0, "E5", 1.5f), (1.5f, "G5", 0.5f), (2, "C6", 2), (4, "B5", 1.5f), (5.5f, "A5", 0.5f), (6, "G5", 2),
            (8, "A5", 1), (9, "C6", 1), (10, "E5", 2), (12, "F5", 1.5f), (13.5f, "E5", 0.5f), (14, "C5", 2),
            (16, "E5", 1), (17, "G5", 1), (18, "C6", 1.5f), (19.5f, "D6", 0.5f), (20, "B5", 2), (22, "G5", 2),
            (24, "A5", 1.5f), (25.5f, "G5", 0.5f), (26, "F5", 2), (28, "D5", 2), (30, "G5", 2),
        ];
        foreach (var (at, note, length) in tune)
        {
            loop.Bell(at * beat, (length * beat) + 0.6f, Hz(note), 0.14f);
        }

        return loop.Samples;
    }

    // A calm loop to stitch by: Fmaj7 Dm7 Bbmaj7 C at 72 beats a minute, sparse and soft.
    private static float[] InGame()
    {
        const float beat = 60f / 72f;
        string[][] chords =
        [
            ["F2", "A3", "C4", "E4"], ["D2", "F3", "A3", "C4"], ["A#1", "D3", "F3", "A3"], ["C2", "E3", "G3", "A#3"],
            ["F2", "A3", "C4", "E4"], ["D2", "F3", "A3", "C4"], ["A#1", "D3", "F3", "A3"], ["C2", "E3", "G3", "C4"],
        ];
        var loop = new Loop(chords.Length * 4 * beat);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var start = bar * 4 * beat;
            var chord = chords[bar];
            loop.Pad(start, 4 * beat, chord.Skip(1).Select(Hz), 0.06f);
            loop.Pluck(start, 3.5f * beat, Hz(chord[0]) * 2f, 0.2f, 1.2f);
            int[] pattern = [1, 3, 2, 3];
            for (var step = 0; step < 4; step++)
            {
                var note = Hz(chord[pattern[step]]) * 2f;
                loop.Pluck(start + ((step + 0.5f) * beat), 2 * beat, note, 0.07f, 3f);
            }

            // One bell every other bar, the chord's top note an octave up.
            if (bar % 2 == 1)
            {
                loop.Bell(start + (2 * beat), 3 * beat, Hz(chord[3]) * 2f, 0.08f);
            }
        }

        return loop.Samples;
    }

    private static readonly string[] NoteNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>The frequency of a note such as "A4" (440 Hz) or "C#3".</summary>
    private static float Hz(string note)
    {
        var octave = note[^1] - '0';
        var semitone = Array.IndexOf(NoteNames, note[..^1]);
        var fromA4 = ((octave - 4) * 12) + semitone - 9;
        return 440f * MathF.Pow(2f, fromA4 / 12f);
    }

    /// <summary>A buffer of one loop's length; every note wraps round its end into its start.</summary>
    private sealed class Loop(float seconds)
    {
        public float[] Samples { get; } = new float[(int)(seconds * SampleRate)];

        /// <summary>Soft sustained chord tones with a slow swell, slightly detuned against each other.</summary>
        public void Pad(float start, float seconds, IEnumerable<float> notes, float level)
        {
            foreach (var note in notes)
            {
                Add(start, seconds + 0.8f, t =>
                {
                    var swell = MathF.Min(1f, t / 0.6f) * (t > seconds ? MathF.Max(0f, 1f - ((t - seconds) / 0.8f)) : 1f);
                    var p = 2f * MathF.PI * note * t;
                    return swell * level * (MathF.Sin(p) + (0.5f * MathF.Sin(p * 1.003f)) + (0.15f * MathF.Sin(2f * p)));
                });
            }
        }

        /// <summary>A plucked string: a bright start that mellows as it decays.</summary>
        public void Pluck(float start, float seconds, float note, float level, float decay) =>
            Add(start, seconds, t =>
            {
                var p = 2f * MathF.PI * note * t;
                var envelope = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * decay) * Release(t, seconds);
                return envelope * level * (MathF.Sin(p) + (0.4f * MathF.Exp(-t * decay * 2f) * MathF.Sin(2f * p)) + (0.15f * MathF.Exp(-t * decay * 4f) * MathF.Sin(3f * p)));
            });

        /// <summary>A bell for the tune: a clear tone with a faint inharmonic shimmer.</summary>
        public void Bell(float start, float seconds, float note, float level) =>
            Add(start, seconds, t =>
            {
                var p = 2f * MathF.PI * note * t;
                var envelope = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 1.8f) * Release(t, seconds);
                return envelope * level * (MathF.Sin(p) + (0.2f * MathF.Exp(-t * 4f) * MathF.Sin(2.76f * p)) + (0.1f * MathF.Sin(2f * p)));
            });

        // The last fifth of a note's time fades it out, so no note ends with a step.
        private static float Release(float t, float seconds) => t < seconds * 0.8f ? 1f : MathF.Max(0f, (seconds - t) / (seconds * 0.2f));

        private void Add(float start, float seconds, Func<float, float> voice)
        {
            var first = (int)(start * SampleRate);
            var count = (int)(seconds * SampleRate);
            for (var i = 0; i < count; i++)
            {
                Samples[(first + i) % Samples.Length] += voice(i / (float)SampleRate);
            }
        }
    }
}
