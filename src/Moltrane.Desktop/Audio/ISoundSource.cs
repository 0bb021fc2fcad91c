namespace Moltrane.Desktop.Audio;

/// <summary>Sound clips by name as 16-bit mono PCM. Asked on the main thread the first time a clip plays.</summary>
public interface ISoundSource
{
    bool TryGetClip(string name, out short[] samples, out int sampleRate);
}

/// <summary>A short soft beep for every clip name; stands in until real clips are available. No music.</summary>
public sealed class BeepSoundSource : ISoundSource
{
    public bool TryGetClip(string name, out short[] samples, out int sampleRate)
    {
        sampleRate = 22050;
        if (name.Contains("music", StringComparison.OrdinalIgnoreCase))
        {
            samples = [];
            return false;
        }
        var n = sampleRate / 12;
        samples = new short[n];
        var freq = 660 + (Math.Abs(name.GetHashCode(StringComparison.Ordinal)) % 6) * 110;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)sampleRate;
            var env = MathF.Min(1, i / 200f) * (1 - i / (float)n);
            samples[i] = (short)(MathF.Sin(2 * MathF.PI * freq * t) * env * 6000);
        }
        return true;
    }
}
