/*
 * Builds each effect clip from a small recipe. Generate picks the recipe by clip name; the recipe
 * makes a Synth with a length in seconds and a fixed seed, mixes tones, noise bursts and bell
 * partials into it, and turns the mix into 16-bit samples at a chosen level. Clips that the game
 * starts several times at once take that level from Level, while single ones use a literal.
 * GenerateAll runs this for each name in ClipNames.Effects, so a name added there also needs a
 * case in Generate.
 */
namespace Moltrane.Desktop.Assets.Audio;

/// <summary>
/// Synthesizes every effect clip (see <see cref="ClipNames"/>). Each clip is deterministic (fixed seeds)
/// and levelled so the copies the game starts together peak at about 0.9 of full scale.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// The share of full scale that the simultaneous copies of one clip may reach together.
    /// </summary>
    private const float Headroom = 0.9f;

    /// <summary>
    /// Names are matched exactly, case included; an unknown one throws ArgumentException, and so
    /// does the music's name, since MusicTrack builds that clip.
    /// </summary>
    public static SoundClip Generate(string name)
    {
        var pcm = name switch
        {
            ClipNames.Click => Click(),
            ClipNames.Jump => Jump(),
            ClipNames.SwooshBacak1 => Swoosh(),
            ClipNames.JumpDownSound => Landing(),
            ClipNames.Punch1 => Punch(150f, 11),
            ClipNames.Punch2 => Punch(120f, 12),
            ClipNames.Punch3 => Punch(185f, 13),
            ClipNames.KafaPunch => HeadPunch(),
            ClipNames.HakemDudukKisa => Whistle([(0f, 0.38f)], Level(ClipNames.HakemDudukKisa)),
            ClipNames.HakemDudukMacSonu => Whistle([(0f, 0.24f), (0.36f, 0.24f), (0.72f, 0.95f)], Level(ClipNames.HakemDudukMacSonu)),
            ClipNames.Bigwin => BigWin(),
            ClipNames.Cspend => CoinSpend(),
            ClipNames.PopInst => Pop(320f, 1100f, 0.09f, 21),
            ClipNames.PopTake => PopTake(),
            ClipNames.MultiClick => MultiClick(),
            ClipNames.PotayaCarpma => PostHit(),
            ClipNames.Basket => Net(),
            ClipNames.BallShootSound => Kick(),
            ClipNames.BallSek1 => Bounce(180f, 31),
            ClipNames.BallSek2 => Bounce(220f, 32),
            ClipNames.BallSek3 => Bounce(265f, 33),
            ClipNames.TopYereCarma => GroundBounce(),
            ClipNames.TopDirek1 => Crossbar(1f, 41),
            ClipNames.TopDirek2 => Crossbar(1.12f, 42),
            ClipNames.MacBitti => MatchOver(),
            _ => throw new ArgumentException($"no clip named '{name}'", nameof(name)),
        };
        return new SoundClip(name, pcm);
    }

    /// <summary>Every effect clip by name.</summary>
    public static Dictionary<string, SoundClip> GenerateAll() =>
        ClipNames.Effects.ToDictionary(n => n, Generate, StringComparer.Ordinal);

    /// <summary>
    /// Divides the headroom by the number of copies: nine coins get 0.1 each, five nets 0.18, three
    /// punches 0.3. A recipe with a literal level serves a clip with one copy; if its count in
    /// CopiesAtOnce is raised, switch it to this method, as two copies at 0.7 could add up to 1.4.
    /// </summary>
    private static float Level(string clip) => Headroom / ClipNames.CopiesAtOnce(clip);

    private static short[] Click()
    {
        var s = new Synth(0.05f, 1);
        s.Tone(0, 0.05f, 1800, 1500, Waveform.Sine, 1f, 0.0005f, 0.008f);
        // An octave above the first tone and shorter, so it colours only the start of the click.
        s.Tone(0, 0.03f, 3600, 3400, Waveform.Sine, 0.35f, 0.0005f, 0.004f);
        s.Noise(0, 0.004f, 0.4f, 0.0002f, 0.001f, highpass: 2000);
        return s.ToPcm(0.7f);
    }

    private static short[] Jump()
    {
        var s = new Synth(0.18f, 2);
        s.Tone(0, 0.18f, 210, 640, Waveform.Square, 0.8f, 0.004f, 0.07f, lowpass: 2400);
        // Doubles the rising sweep an octave higher (420 to 1280 over 210 to 640 Hz), so both
        // layers glide together.
        s.Tone(0, 0.18f, 420, 1280, Waveform.Sine, 0.25f, 0.004f, 0.05f);
        return s.ToPcm(0.5f);
    }

    private static short[] Swoosh()
    {
        var s = new Synth(0.24f, 3);
        // Band of noise rising then falling: a low-pass sweep over a high-pass floor, shaped like a breath.
        s.Noise(0, 0.12f, 1f, 0.09f, 0f, lowpass: 700, highpass: 300, lowpassEnd: 3800);
        // Takes over while the first burst is ending (0.1 to 0.12 s) and starts its low-pass at
        // 3800, where the first sweep arrives, so the two are heard as one movement.
        s.Noise(0.1f, 0.14f, 1f, 0.005f, 0.05f, lowpass: 3800, highpass: 300, lowpassEnd: 900);
        return s.ToPcm(0.45f);
    }

    private static short[] Landing()
    {
        var s = new Synth(0.16f, 4);
        s.Tone(0, 0.16f, 140, 52, Waveform.Sine, 1f, 0.002f, 0.045f);
        s.Noise(0, 0.04f, 0.5f, 0.001f, 0.012f, lowpass: 900);
        return s.ToPcm(0.65f);
    }

    private static short[] Punch(float pitch, ulong seed)
    {
        var s = new Synth(0.14f, seed);
        // Only the starting pitch differs between the three punches; they all fall to 55 Hz.
        s.Tone(0, 0.14f, pitch, 55, Waveform.Sine, 1f, 0.001f, 0.035f);
        s.Noise(0, 0.06f, 0.9f, 0.0005f, 0.014f, lowpass: 2600);
        s.Noise(0, 0.01f, 0.5f, 0.0002f, 0.003f, highpass: 3000);
        // The level of Punch1 serves all three punches because their copy counts are equal; if
        // those counts ever differ, the clip name has to be passed in.
        return s.ToPcm(Level(ClipNames.Punch1), drive: 1.6f);
    }

    private static short[] HeadPunch()
    {
        var s = new Synth(0.32f, 5);
        s.Tone(0, 0.2f, 170, 50, Waveform.Sine, 1f, 0.001f, 0.05f);
        s.Noise(0, 0.08f, 0.9f, 0.0005f, 0.02f, lowpass: 2000);
        // A hollow "bonk" ringing on top of the hit.
        s.Bell(0.004f, 0.3f, 0.55f, (330f, 1f, 0.07f), (515f, 0.6f, 0.05f), (890f, 0.3f, 0.03f));
        return s.ToPcm(Level(ClipNames.KafaPunch), drive: 1.4f);
    }

    /// <summary>A referee's pea whistle: a bright tone with the fast warble of the pea, plus breath.</summary>
    private static short[] Whistle((float At, float Length)[] blasts, float level)
    {
        // The buffer runs 0.03 s past the last blast: 0.41 s for the short whistle and 0.72 + 0.95
        // + 0.03 = 1.7 s for the final one. At least one blast is needed, since Max throws on an
        // empty array.
        var end = blasts.Max(b => b.At + b.Length) + 0.03f;
        var s = new Synth(end, 6);
        foreach (var (at, len) in blasts)
        {
            s.Tone(at, len, 2950, 2900, Waveform.Sine, 1f, 0.012f, 0f, vibratoHz: 27f, vibratoDepth: 0.035f);
            // The octave above the main tone, with the same vibrato settings so that both warble
            // in step.
            s.Tone(at, len, 5900, 5800, Waveform.Sine, 0.12f, 0.012f, 0f, vibratoHz: 27f, vibratoDepth: 0.035f);
            s.Noise(at, len, 0.18f, 0.01f, 0f, lowpass: 4000, highpass: 2000);
        }

        // Caps the single whistle, whose computed level would be 0.9, at 0.6; the final whistle
        // has two copies and keeps its 0.45.
        return s.ToPcm(MathF.Min(level, 0.6f));
    }

    private static short[] BigWin()
    {
        var s = new Synth(1.4f, 7);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.085f;
            // Each note starts 0.085 s after the one before but is shortened by the same amount,
            // so the arpeggio piles up into a chord that ends together at 1.35 s, just inside the
            // 1.4 s buffer.
            var len = 1.35f - at;
            s.Tone(at, len, notes[i], notes[i], Waveform.Square, 0.28f, 0.004f, 0.35f, 5.5f, 0.004f, lowpass: 3500);
            s.Tone(at, len, notes[i] * 2, notes[i] * 2, Waveform.Sine, 0.12f, 0.002f, 0.25f);
        }

        // Uses the synth's own seeded generator, so the random sparkle pitches come out the same
        // on each run.
        var rng = s.Random;
        for (var i = 0; i < 14; i++)
        {
            var f = 2000f + rng.NextFloat() * 3000f;
            // The last of the 14 sparkles starts at 0.3 + 13 x 0.07 = 1.21 s and ends at 1.33 s,
            // still inside the buffer.
            s.Tone(0.3f + i * 0.07f, 0.12f, f, f, Waveform.Sine, 0.1f, 0.001f, 0.03f);
        }

        return s.ToPcm(0.6f);
    }

    private static short[] CoinSpend()
    {
        var s = new Synth(0.34f, 8);
        s.Bell(0, 0.1f, 0.8f, (1568f, 1f, 0.05f), (2349f, 0.5f, 0.03f), (4700f, 0.2f, 0.015f));
        // The second, higher ring enters while the first is still sounding and ends at 0.335 s,
        // just before the 0.34 s buffer does.
        s.Bell(0.075f, 0.26f, 1f, (2093f, 1f, 0.09f), (3136f, 0.55f, 0.06f), (6272f, 0.2f, 0.02f));
        return s.ToPcm(Level(ClipNames.Cspend));
    }

    private static short[] Pop(float f0, float f1, float length, ulong seed)
    {
        var s = new Synth(length, seed);
        // The last argument scales with the length, so a longer pop keeps the same shape: 0.09 s
        // gives 0.027.
        s.Tone(0, length, f0, f1, Waveform.Sine, 1f, 0.001f, length * 0.3f);
        s.Noise(0, 0.006f, 0.3f, 0.0005f, 0.002f, highpass: 1500);
        return s.ToPcm(Level(ClipNames.PopInst));
    }

    private static short[] PopTake()
    {
        var s = new Synth(0.26f, 9);
        s.Tone(0, 0.09f, 600, 1400, Waveform.Sine, 1f, 0.001f, 0.035f);
        // Starts before the first sweep ends at 0.09 s and runs half as high again (900 to 2100
        // against 600 to 1400 Hz); the next line doubles it an octave up.
        s.Tone(0.07f, 0.18f, 900, 2100, Waveform.Triangle, 0.8f, 0.001f, 0.06f);
        s.Tone(0.07f, 0.18f, 1800, 4200, Waveform.Sine, 0.2f, 0.001f, 0.04f);
        return s.ToPcm(Level(ClipNames.PopTake));
    }

    private static short[] MultiClick()
    {
        var s = new Synth(0.04f, 10);
        s.Tone(0, 0.04f, 1250, 1150, Waveform.Square, 0.7f, 0.0005f, 0.006f, lowpass: 5000);
        s.Noise(0, 0.005f, 0.5f, 0.0002f, 0.0015f, highpass: 2500);
        return s.ToPcm(Level(ClipNames.MultiClick));
    }

    private static short[] PostHit()
    {
        var s = new Synth(0.75f, 14);
        s.Noise(0, 0.02f, 0.6f, 0.0003f, 0.005f, highpass: 1200);
        // The partials are not whole multiples of 520 Hz (1272 is about 2.45 times it), which
        // makes the ring sound like struck metal rather than a musical note.
        s.Bell(0, 0.75f, 0.6f, (520f, 1f, 0.3f), (1272f, 0.7f, 0.2f), (1943f, 0.45f, 0.14f), (2710f, 0.3f, 0.1f), (3405f, 0.2f, 0.07f));
        return s.ToPcm(0.6f);
    }

    private static short[] Net()
    {
        var s = new Synth(0.4f, 15);
        // A rustling swish: bright noise with a fast flutter as the mesh ripples.
        s.Noise(0, 0.4f, 1f, 0.015f, 0.11f, lowpass: 6000, highpass: 1800);
        s.Noise(0.02f, 0.25f, 0.5f, 0.01f, 0.06f, lowpass: 2500, highpass: 600);
        var b = s.Buffer;
        for (var i = 0; i < b.Length; i++)
        {
            // Scales the mix by a factor between 0.5 and 1, 34 times a second. It has to come
            // after both noise layers, so that they flutter together, and before ToPcm, so that
            // the level is set on the final shape.
            b[i] *= 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 34f * i / Synth.Rate);
        }

        return s.ToPcm(Level(ClipNames.Basket));
    }

    private static short[] Kick()
    {
        var s = new Synth(0.16f, 16);
        s.Tone(0, 0.16f, 115, 45, Waveform.Sine, 1f, 0.001f, 0.045f);
        // A brief knock on top of the low thump; it ends after 0.04 s while the thump runs the
        // full 0.16 s.
        s.Tone(0, 0.04f, 420, 300, Waveform.Sine, 0.45f, 0.0005f, 0.01f);
        s.Noise(0, 0.012f, 0.7f, 0.0002f, 0.003f, highpass: 2500);
        return s.ToPcm(0.8f, drive: 1.3f);
    }

    private static short[] Bounce(float pitch, ulong seed)
    {
        var s = new Synth(0.12f, seed);
        // The pitch falls by an octave, for example from 180 to 90 Hz, so the three bounces keep
        // one character at different heights.
        s.Tone(0, 0.12f, pitch, pitch * 0.5f, Waveform.Sine, 1f, 0.001f, 0.03f);
        s.Noise(0, 0.02f, 0.35f, 0.0005f, 0.006f, lowpass: 1800);
        return s.ToPcm(0.6f);
    }

    private static short[] GroundBounce()
    {
        var s = new Synth(0.14f, 17);
        s.Tone(0, 0.14f, 95, 48, Waveform.Sine, 1f, 0.002f, 0.05f);
        s.Noise(0, 0.05f, 0.45f, 0.001f, 0.015f, lowpass: 700);
        return s.ToPcm(0.6f);
    }

    private static short[] Crossbar(float pitch, ulong seed)
    {
        var s = new Synth(0.85f, seed);
        s.Tone(0, 0.12f, 160, 70, Waveform.Sine, 0.8f, 0.001f, 0.03f);
        s.Noise(0, 0.015f, 0.5f, 0.0003f, 0.004f, highpass: 1500);
        // Only the ring follows the pitch factor; the thump and the noise above stay the same. At
        // 1.12 the lowest partial moves from 780 to 873.6 Hz.
        s.Bell(0, 0.85f, 0.7f, (780f * pitch, 1f, 0.32f), (1630f * pitch, 0.6f, 0.22f), (2410f * pitch, 0.4f, 0.15f), (3570f * pitch, 0.25f, 0.08f));
        // Both crossbar clips share this level because their copy counts are equal.
        return s.ToPcm(Level(ClipNames.TopDirek1));
    }

    private static short[] MatchOver()
    {
        var s = new Synth(1.5f, 18);
        // A stadium horn chord over a swelling crowd roar.
        foreach (var f in new[] { 220f, 277.18f, 329.63f })
        {
            s.Tone(0, 1.1f, f, f, Waveform.Saw, 0.3f, 0.05f, 0f, 4.5f, 0.004f, lowpass: 1400);
        }

        // The horns stop at 1.1 s, so the last 0.4 s of the clip is the roar alone.
        s.Noise(0, 1.5f, 0.5f, 0.4f, 0.5f, lowpass: 1800, highpass: 250);
        return s.ToPcm(0.55f);
    }
}
