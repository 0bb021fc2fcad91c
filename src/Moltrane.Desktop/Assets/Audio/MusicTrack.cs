/*
 * Composes the looping music as data first and sound second. Generate lays out 24 chord roots in
 * three sections, has Melody fill a grid of eighth-note slots for each section, and then mixes
 * pad, bass, arpeggio and drums bar by bar into one shared Synth. Lead adds the melody over the
 * full length at the end, and the mix becomes a SoundClip. The melodies use fixed seeds, and the
 * sequence of random draws shapes them, so adding or removing a draw changes the notes that
 * follow.
 */
using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets.Audio;

/// <summary>
/// The menu and match music: a cheerful chiptune loop in C major (24 bars at 124 bpm, about 46 s) with bass,
/// arpeggio, pad, a generated lead melody and drums. Notes are mixed into a circular buffer, so tails that
/// run past the end continue at the start and the loop has no seam.
/// </summary>
public static class MusicTrack
{
    public const float Bpm = 124f;
    /// <summary>
    /// Must equal the total length of the three sections joined in Generate (3 x 8 = 24), because
    /// the bar loop indexes the joined roots and the lead's slots span the same time.
    /// </summary>
    public const int Bars = 24;

    /// <summary>
    /// Lengths in seconds: a beat is 60 / 124 = 0.484, a bar about 1.935, and 24 bars about 46.45.
    /// </summary>
    private const float Beat = 60f / Bpm;
    private const float Bar = Beat * 4;

    // Chord roots (MIDI) per bar of the two 8-bar sections: A = I V vi IV twice, B = vi IV I V then IV V I I.
    private static readonly int[] SectionA = [60, 55, 57, 53, 60, 55, 57, 53];
    private static readonly int[] SectionB = [57, 53, 60, 55, 53, 55, 60, 60];
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    public static float Seconds => Bars * Bar;

    public static SoundClip Generate()
    {
        var s = new Synth(Seconds, 77) { Wrap = true };
        var roots = SectionA.Concat(SectionB).Concat(SectionA).ToArray();
        var melodyA = Melody(new Prng(101), SectionA);
        var melodyB = Melody(new Prng(202), SectionB);
        var melodyA2 = Melody(new Prng(303), SectionA);
        // Copies 6 bars of 8 slots, so only slots 48 to 63 of the third melody keep the notes
        // drawn from its own seed.
        for (var i = 0; i < 6 * 8; i++)
        {
            // The last section repeats the first with its last two bars varied.
            melodyA2[i] = melodyA[i];
        }

        var lead = melodyA.Concat(melodyB).Concat(melodyA2).ToArray();

        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * Bar;
            var root = roots[bar];
            var third = IsMinor(root) ? 3 : 4;
            // Root, third and fifth as MIDI numbers: root 57 is minor and gives 57, 60, 64, while
            // root 55 is major and gives 55, 59, 62.
            int[] chord = [root, root + third, root + 7];

            Pad(s, t0, chord);
            Bass(s, t0, root);
            Arpeggio(s, t0, chord, bar);
            // The fill falls in bars 7, 15 and 23, the last bar of each section.
            Drums(s, t0, bar % 8 == 7);
        }

        Lead(s, lead);
        return new SoundClip(ClipNames.Music, s.ToPcm(0.7f, drive: 1.1f));
    }

    /// <summary>
    /// Compares pitch classes, so the octave of the root does not matter: 9, 4 and 2 are A, E and
    /// D, whose triads are minor in C major. Of the roots used here only 57 qualifies.
    /// </summary>
    private static bool IsMinor(int root) => (root % 12) is 9 or 4 or 2;

    /// <summary>
    /// Equal temperament around MIDI 69 = 440 Hz; 12 steps up double the frequency, so 81 gives 880
    /// Hz.
    /// </summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void Pad(Synth s, float t0, int[] chord)
    {
        foreach (var n in chord)
        {
            s.Tone(t0, Bar, Hz(n), Hz(n), Waveform.Saw, 0.035f, 0.15f, 1.6f, 4f, 0.003f, lowpass: 900);
        }
    }

    private static void Bass(Synth s, float t0, int root)
    {
        // Semitones above a root lowered by two octaves, one per eighth note: root 60 plays 36,
        // 36, 43, 36, 48, 36, 43, 36. Each note lasts 0.45 of a beat in a half-beat step, which
        // leaves a short gap.
        int[] pattern = [0, 0, 7, 0, 12, 0, 7, 0];
        for (var i = 0; i < 8; i++)
        {
            var n = root - 24 + pattern[i];
            s.Tone(t0 + i * Beat / 2, Beat * 0.45f, Hz(n), Hz(n), Waveform.Triangle, 0.32f, 0.003f, 0.12f);
        }
    }

    private static void Arpeggio(Synth s, float t0, int[] chord, int bar)
    {
        // Even bars climb and odd bars descend. Index 3 stands for the root an octave up, and the
        // whole figure sits an octave above the chord: bar 0 on root 60 repeats 72, 76, 79, 84.
        int[] order = bar % 2 == 0 ? [0, 1, 2, 3] : [3, 2, 1, 0];
        for (var i = 0; i < 16; i++)
        {
            var k = order[i % 4];
            var n = (k == 3 ? chord[0] + 12 : chord[k]) + 12;
            s.Tone(t0 + i * Beat / 4, Beat * 0.22f, Hz(n), Hz(n), Waveform.Pulse25, 0.05f, 0.002f, 0.05f, lowpass: 3000);
        }
    }

    private static void Drums(Synth s, float t0, bool fill)
    {
        for (var beat = 0; beat < 4; beat++)
        {
            var t = t0 + beat * Beat;
            if (beat is 0 or 2)
            {
                // The kick's pitch drops from 150 to 42 Hz. It sounds on beats 0 and 2, with a
                // weaker one half a beat after beat 2.
                s.Tone(t, 0.22f, 150, 42, Waveform.Sine, 0.55f, 0.001f, 0.07f);
            }

            if (beat == 2)
            {
                s.Tone(t + Beat * 0.5f, 0.2f, 150, 42, Waveform.Sine, 0.35f, 0.001f, 0.06f);
            }

            // In a fill bar the snare on beat 3 is left out, because the four-hit roll below
            // starts at that same moment.
            if (beat is 1 or 3 && !(fill && beat == 3))
            {
                Snare(s, t, 1f);
            }

            for (var h = 0; h < 2; h++)
            {
                // Two hits per beat, the off-beat one louder (0.09 against 0.05).
                s.Noise(t + h * Beat / 2, 0.05f, h == 1 ? 0.09f : 0.05f, 0.0005f, 0.012f, highpass: 7000);
            }
        }

        if (fill)
        {
            for (var i = 0; i < 4; i++)
            {
                // Sixteenth notes that fill beat 3 and grow louder: 0.6, 0.72, 0.84, 0.96.
                Snare(s, t0 + 3 * Beat + i * Beat / 4, 0.6f + i * 0.12f);
            }
        }
    }

    private static void Snare(Synth s, float t, float level)
    {
        s.Noise(t, 0.18f, 0.22f * level, 0.001f, 0.055f, lowpass: 6000, highpass: 900);
        s.Tone(t, 0.1f, 210, 160, Waveform.Triangle, 0.14f * level, 0.001f, 0.03f);
    }

    /// <summary>One note per eighth slot (MIDI number, 0 = rest, -1 = hold the previous note).</summary>
    private static int[] Melody(Prng rng, int[] roots)
    {
        // 1 marks a slot that starts a note. Each pattern begins with 1, so a bar opens with a
        // note and a hold cannot cross a bar line; keep that when adding patterns.
        int[][] rhythms =
        [
            [1, 0, 1, 1, 1, 0, 1, 0],
            [1, 1, 1, 0, 1, 0, 1, 1],
            [1, 0, 0, 1, 1, 1, 1, 0],
            [1, 1, 0, 1, 0, 1, 1, 1],
        ];
        var slots = new int[roots.Length * 8];
        var degree = 7; // index into a two-octave pentatonic ladder starting at C5
        for (var bar = 0; bar < roots.Length; bar++)
        {
            var rhythm = rhythms[rng.Next(rhythms.Length)];
            var last = bar == roots.Length - 1;
            for (var i = 0; i < 8; i++)
            {
                var slot = bar * 8 + i;
                if (rhythm[i] == 0)
                {
                    slots[slot] = rng.NextFloat() < 0.35f ? 0 : -1;
                    continue;
                }

                // A random walk of small steps, clamped to degrees 2 to 11. With the formula below
                // that spans MIDI 64 to 86; the starting degree 7 is 72 + 4 + 12 - 12 = 76.
                degree = Math.Clamp(degree + rng.Next(5) - 2, 2, 11);
                var note = 72 + Pentatonic[degree % 5] + 12 * (degree / 5) - 12;
                if (i % 4 == 0)
                {
                    // Slots 0 and 4 are moved onto the chord so that strong beats agree with the
                    // harmony. The degree itself is unchanged, so the walk goes on from the
                    // unsnapped pitch.
                    note = NearestChordTone(note, roots[bar]);
                }

                if (last && i >= 4)
                {
                    // Resolve to the tonic at the end of a section.
                    note = i == 4 ? 72 : -1;
                }

                slots[slot] = note;
            }
        }

        return slots;
    }

    /// <summary>
    /// Tries the three chord tones over five octaves from low to high. Only a strictly smaller
    /// distance replaces the best, so a tie goes to the lower tone: note 74 over root 57 lies 2
    /// from both 72 and 76 and becomes 72.
    /// </summary>
    private static int NearestChordTone(int note, int root)
    {
        var third = IsMinor(root) ? 3 : 4;
        var best = note;
        var bestD = int.MaxValue;
        for (var oct = -2; oct <= 2; oct++)
        {
            foreach (var iv in new[] { 0, third, 7 })
            {
                var c = root + iv + 12 * oct;
                var d = Math.Abs(c - note);
                if (d < bestD)
                {
                    bestD = d;
                    best = c;
                }
            }
        }

        return best;
    }

    private static void Lead(Synth s, int[] slots)
    {
        var eighth = Beat / 2;
        for (var i = 0; i < slots.Length; i++)
        {
            var n = slots[i];
            // Skips rests and holds alike; a hold has already been counted in the length of the
            // note before it.
            if (n <= 0)
            {
                continue;
            }

            var len = 1;
            // Counts the holds that follow, up to four slots in all; further holds stay silent. A
            // note with two holds lasts 3 x 0.242 x 0.9, about 0.65 s.
            while (len < 4 && i + len < slots.Length && slots[i + len] == -1)
            {
                len++;
            }

            var t = i * eighth;
            var dur = len * eighth * 0.9f;
            s.Tone(t, dur, Hz(n), Hz(n), Waveform.Square, 0.13f, 0.006f, 0.5f, 5.5f, 0.003f, lowpass: 3200);
            s.Tone(t, dur, Hz(n + 12), Hz(n + 12), Waveform.Sine, 0.04f, 0.006f, 0.3f);
            // A soft echo three sixteenths later.
            s.Tone(t + eighth * 1.5f, dur, Hz(n), Hz(n), Waveform.Square, 0.04f, 0.006f, 0.3f, lowpass: 2000);
        }
    }
}
