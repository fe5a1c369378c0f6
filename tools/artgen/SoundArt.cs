/*
 * Builds short clips in memory from tones, swishes and clicks and saves each as a WAV file. The
 * catalogue pairs a name with a finished Synth, and two helpers build the shapes that several
 * entries share: a run of rising notes and a bright sparkle. Everything is lazy: a clip is
 * synthesised and saved only when the caller pulls the next path, as Program does by adding the
 * sequence to its list.
 */
namespace Vostrel.ArtGen;

/// <summary>
/// The sound effects, one WAV per sound type, named exactly like the type ("Stitch", "show_window"),
/// so that the audio manager loads a clip by the type's name.
/// </summary>
internal static class SoundArt
{
    // Note frequencies in Hz.
    private const float G4 = 392.00f, B4 = 493.88f, C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, G5 = 783.99f,
        A5 = 880.00f, B5 = 987.77f, C6 = 1046.50f, E6 = 1318.51f, G6 = 1567.98f, C7 = 2093.00f;

    public static IEnumerable<string> Write(string output)
    {
        var folder = Path.Combine(output, "sounds");
        foreach (var (name, synth) in Sounds())
        {
            // Sample rate and end fading are left at the defaults of Wav.Save, whereas the music
            // passes both explicitly.
            yield return Wav.Save(Path.Combine(folder, name + ".wav"), synth.Samples);
        }
    }

    /// <summary>
    /// The name becomes the file name, so two entries with the same name would target the same
    /// path.
    /// </summary>
    private static IEnumerable<(string Name, Synth Sound)> Sounds()
    {
        // The thread is pulled through the fabric: a short swish and a soft pluck.
        yield return ("Stitch", new Synth(0.16f).Swish(0f, 0.09f, 2500f, 5200f, 0.5f).Tone(0.035f, 0.12f, A5, A5, 0.55f, 38f, 0.002f, 0.5f));
        yield return ("Unstitch", new Synth(0.18f).Swish(0f, 0.12f, 4800f, 1800f, 0.5f, 0.6f).Tone(0.05f, 0.12f, E5, C5, 0.45f, 30f, 0.002f, 0.4f));
        // Two falling tones, the second lower and starting at 0.14 s, just before the first ends
        // at 0.15 s.
        yield return ("Mistake", new Synth(0.34f).Tone(0f, 0.15f, 311f, 294f, 0.7f, 9f, 0.004f, 0.8f).Tone(0.14f, 0.2f, 233f, 220f, 0.7f, 8f, 0.004f, 0.8f));
        yield return ("UnMistake", new Synth(0.26f).Tone(0f, 0.12f, C6, C6, 0.5f, 20f).Tone(0.08f, 0.18f, G6, G6, 0.5f, 16f));
        yield return ("Zoom", new Synth(0.2f).Swish(0f, 0.2f, 700f, 3200f, 0.8f, 0.55f));
        yield return ("Close", new Synth(0.18f).Tone(0f, 0.08f, E5, E5, 0.6f, 25f).Tone(0.06f, 0.12f, C5, C5, 0.6f, 22f));
        yield return ("Back", new Synth(0.14f).Tone(0f, 0.14f, A5, E5, 0.6f, 22f));
        yield return ("Click_1", new Synth(0.06f).Click(0.004f, 1800f, 0.7f));
        yield return ("Click_2", new Synth(0.06f).Click(0.004f, 1400f, 0.7f));
        yield return ("Click_3", new Synth(0.06f).Click(0.004f, 1050f, 0.7f));
        yield return ("victory_1", Arpeggio(1.1f, 0.09f, C5, E5, G5, C6));
        // The run's last note starts at 3 * 0.11 = 0.33 s; the two added tones enter at 0.45 s and
        // end with the clip, 0.45 + 0.85 = 1.3 s.
        yield return ("victory_2", Arpeggio(1.3f, 0.11f, G4, B4, D5, G5).Tone(0.45f, 0.85f, B5, B5, 0.25f, 3.5f).Tone(0.45f, 0.85f, D5 * 2f, D5 * 2f, 0.2f, 3.5f));
        yield return ("star_1", Sparkle(E6));
        yield return ("star_2", Sparkle(G6));
        yield return ("star_3", Sparkle(C7));

        // Pops with a pitch drop, and two airy removals for windows going away.
        yield return ("remove_1", new Synth(0.12f).Tone(0f, 0.1f, 700f, 220f, 0.8f, 25f, 0.001f, 0.2f));
        yield return ("remove_2", new Synth(0.14f).Tone(0f, 0.12f, 480f, 150f, 0.8f, 22f, 0.001f, 0.25f));
        yield return ("remove_4", new Synth(0.26f).Swish(0f, 0.24f, 3000f, 600f, 0.7f, 0.25f).Tone(0f, 0.16f, E5, C5 * 0.75f, 0.25f, 14f));
        yield return ("remove_5", new Synth(0.1f).Tone(0f, 0.08f, 1300f, 500f, 0.8f, 30f, 0.001f, 0.15f));
        yield return ("show_window", new Synth(0.34f).Swish(0f, 0.2f, 600f, 2600f, 0.5f, 0.7f).Tone(0.14f, 0.2f, G5, G5, 0.4f, 14f).Tone(0.14f, 0.2f, C6, C6, 0.3f, 14f));
        yield return ("shop_arrow", new Synth(0.12f).Click(0.004f, 1500f, 0.6f).Click(0.064f, 1150f, 0.6f));
        yield return ("ok_button", new Synth(0.22f).Tone(0f, 0.1f, E5, E5, 0.55f, 20f).Tone(0.07f, 0.15f, B5, B5, 0.55f, 16f));
        yield return ("Completed", Arpeggio(1.8f, 0.1f, C5, E5, G5, C6, E6)
            .Tone(0.5f, 1.3f, C5, C5, 0.3f, 2.2f).Tone(0.5f, 1.3f, E5, E5, 0.25f, 2.2f).Tone(0.5f, 1.3f, G5, G5, 0.25f, 2.2f));
    }

    /// <summary>
    /// Keep (notes.Length - 1) * step below seconds, or the last notes get a zero or negative
    /// length.
    /// </summary>
    private static Synth Arpeggio(float seconds, float step, params float[] notes)
    {
        var synth = new Synth(seconds);
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * step;
            // Each note lasts until the clip ends: for victory_1 the fourth starts at 0.27 s and
            // gets 0.83 s. The result is dropped, so this relies on Tone changing synth itself.
            synth.Tone(start, seconds - start, notes[i], notes[i], 0.45f, 4f + i, 0.003f, 0.3f);
        }

        return synth;
    }

    /// <summary>
    /// The second tone is a fifth above the first (factor 1.5), so E6 at 1318.51 Hz is joined by
    /// about 1978 Hz.
    /// </summary>
    private static Synth Sparkle(float note) =>
        new Synth(0.45f).Tone(0f, 0.45f, note, note, 0.5f, 9f, 0.002f, 0.15f).Tone(0.05f, 0.35f, note * 1.5f, note * 1.5f, 0.25f, 12f, 0.002f, 0.1f)
            .Swish(0f, 0.25f, 6000f, 9000f, 0.12f, 0.1f);
}
