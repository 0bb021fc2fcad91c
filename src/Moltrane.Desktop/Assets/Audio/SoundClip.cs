namespace Moltrane.Desktop.Assets.Audio;

/// <summary>A generated sound: 16-bit mono PCM at <see cref="SampleRate"/> Hz.</summary>
public sealed record SoundClip(string Name, short[] Samples)
{
    public const int SampleRate = 44100;

    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>Largest absolute sample as a fraction of full scale.</summary>
    public float Peak
    {
        get
        {
            var m = 0;
            foreach (var s in Samples)
            {
                m = Math.Max(m, Math.Abs((int)s));
            }

            return m / 32767f;
        }
    }
}
