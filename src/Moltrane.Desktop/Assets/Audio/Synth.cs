using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Pulse25,
    Saw,
}

/// <summary>
/// Building blocks for the generated sounds: float buffers at 44.1 kHz, oscillators with pitch sweeps,
/// envelopes, seeded noise and simple filters. Mixing may wrap around the buffer end (used by the music
/// loop so note tails continue at its start).
/// </summary>
public sealed class Synth(float seconds, ulong seed = 1)
{
    public const float Rate = SoundClip.SampleRate;

    public float[] Buffer { get; } = new float[Math.Max(1, (int)(seconds * Rate))];

    public Prng Random { get; } = new(seed);

    /// <summary>When true, samples past the end wrap to the start (a seamless loop).</summary>
    public bool Wrap { get; init; }

    public int Length => Buffer.Length;

    /// <summary>
    /// Adds a tone from <paramref name="at"/> seconds for <paramref name="length"/> seconds. Pitch glides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/>; the amplitude rises linearly over
    /// <paramref name="attack"/> then decays with time constant <paramref name="decay"/> (0 = hold), and the last
    /// 4 ms are faded so a note never ends in a click.
    /// </summary>
    public void Tone(float at, float length, float f0, float f1, Waveform wave, float amp, float attack = 0.002f, float decay = 0f,
        float vibratoHz = 0f, float vibratoDepth = 0f, float lowpass = 0f)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        var phase = 0.0;
        var lp = 0f;
        var lpK = lowpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * lowpass / Rate) : 1f;
        // Pitch and decay advance by a constant factor per sample, which avoids pow/exp in the loop.
        var glide = n > 0 ? MathF.Pow(f1 / f0, 1f / n) : 1f;
        var envelope = new Envelope(n, attack, decay);
        var f = f0;
        var vibStep = 2f * MathF.PI * vibratoHz / Rate;
        for (var i = 0; i < n; i++)
        {
            var fi = vibratoDepth > 0f ? f * (1f + vibratoDepth * MathF.Sin(vibStep * i)) : f;
            f *= glide;
            phase += fi / Rate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
            }

            var v = Osc(wave, (float)phase);
            if (lowpass > 0f)
            {
                lp += (v - lp) * lpK;
                v = lp;
            }

            Add(start + i, v * envelope.Next(i) * amp);
        }
    }

    /// <summary>
    /// Adds filtered noise. <paramref name="lowpass"/> / <paramref name="highpass"/> (Hz, 0 = off) shape it; the
    /// envelope is as for <see cref="Tone"/>.
    /// </summary>
    public void Noise(float at, float length, float amp, float attack = 0.001f, float decay = 0f, float lowpass = 0f, float highpass = 0f,
        float lowpassEnd = 0f)
    {
        var start = (int)(at * Rate);
        var n = (int)(length * Rate);
        var lp = 0f;
        var hpState = 0f;
        var hpK = highpass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * highpass / Rate) : 0f;
        var cut = lowpass;
        var sweep = lowpass > 0f && lowpassEnd > 0f && n > 0 ? MathF.Pow(lowpassEnd / lowpass, 1f / n) : 1f;
        var envelope = new Envelope(n, attack, decay);
        for (var i = 0; i < n; i++)
        {
            var v = Random.NextSigned();
            if (lowpass > 0f)
            {
                // One-pole low-pass (k ~ 2 pi fc / fs for fc well below fs) with a rough loudness make-up.
                var k = MathF.Min(1f, 2f * MathF.PI * cut / Rate);
                lp += (v - lp) * k;
                v = lp * MathF.Min(4f, MathF.Sqrt(Rate / (4f * cut)));
                cut *= sweep;
            }

            if (highpass > 0f)
            {
                hpState += (v - hpState) * hpK;
                v -= hpState;
            }

            Add(start + i, v * envelope.Next(i) * amp);
        }
    }

    /// <summary>
    /// Adds a struck-metal sound: inharmonic partials (frequency, relative amplitude, decay seconds).
    /// </summary>
    public void Bell(float at, float length, float amp, params (float Freq, float Amp, float Decay)[] partials)
    {
        foreach (var (f, a, d) in partials)
        {
            Tone(at, length, f, f, Waveform.Sine, amp * a, 0.0015f, d);
        }
    }

    public static float Osc(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
        Waveform.Square => phase < 0.5f ? 0.8f : -0.8f,
        Waveform.Pulse25 => phase < 0.25f ? 0.8f : -0.8f,
        _ => 2f * phase - 1f,
    };

    private void Add(int i, float v)
    {
        if (i >= Buffer.Length)
        {
            if (!Wrap)
            {
                return;
            }

            i %= Buffer.Length;
        }

        Buffer[i] += v;
    }

    /// <summary>Soft-saturates, scales so the loudest sample is <paramref name="peak"/> and converts to 16-bit.</summary>
    public short[] ToPcm(float peak, float drive = 1f)
    {
        var b = Buffer;
        var max = 1e-9f;
        for (var i = 0; i < b.Length; i++)
        {
            if (drive != 1f)
            {
                b[i] = MathF.Tanh(b[i] * drive);
            }

            max = MathF.Max(max, MathF.Abs(b[i]));
        }

        var scale = peak / max * 32767f;
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(b[i] * scale), -32767f, 32767f);
        }

        if (!Wrap)
        {
            // Clips start and end at rest.
            pcm[0] = 0;
            pcm[^1] = 0;
        }

        return pcm;
    }

    /// <summary>The envelope of every voice: a linear attack, an exponential decay and a 4 ms fade at the end.</summary>
    private struct Envelope(int length, float attack, float decay)
    {
        private readonly int _attackN = (int)(attack * Rate);
        private readonly float _fall = decay > 0f ? MathF.Exp(-1f / (decay * Rate)) : 1f;
        private readonly int _fadeN = Math.Min(length, (int)(0.004f * Rate));
        private float _level = 1f;

        /// <summary>The gain of sample <paramref name="i"/>; call once per sample, in order.</summary>
        public float Next(int i)
        {
            float e;
            if (i < _attackN) e = i / (float)_attackN;
            else
            {
                e = _level;
                _level *= _fall;
            }
            if (i >= length - _fadeN) e *= (length - i) / (float)_fadeN;
            return e;
        }
    }
}
