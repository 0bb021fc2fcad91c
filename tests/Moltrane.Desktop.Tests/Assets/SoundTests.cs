/*
 * Checks the levels, the end points and the looping of the synthesised sounds, which come
 * ready-made from the shared fixture. The list of effect names drives the per-clip theory, so a
 * clip added to that list is tested without a change here.
 */
using Moltrane.Desktop.Assets.Audio;

namespace Moltrane.Desktop.Tests.Assets;

public sealed class SoundTests(GeneratedAssetsFixture fixture) : IClassFixture<GeneratedAssetsFixture>
{
    public static TheoryData<string> Clips() => new(ClipNames.Effects);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_IsAudibleAndStaysWithinFullScaleWithAllItsCopies(string name)
    {
        var clip = fixture.Assets.Clips[name];
        Assert.InRange(clip.Seconds, 0.02, 2.5);
        Assert.True(clip.Peak > 0.05f, $"{name} is silent");
        // The game starts some clips several times at once; together they must not clip.
        Assert.True(clip.Peak * ClipNames.CopiesAtOnce(name) <= 1.0f, $"{name}: {ClipNames.CopiesAtOnce(name)} copies of peak {clip.Peak:F2} clip");
        // A clip that began or ended away from zero would jump from or to silence, which is heard
        // as a click.
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);
    }

    [Fact]
    public void ClipList_CoversBothSoundComponentsAndThreePunches()
    {
        Assert.Equal(ClipNames.Effects.Count, fixture.Assets.Clips.Count);
        Assert.Equal(3, ClipNames.Punchs.Count);
        Assert.All(ClipNames.Punchs, p => Assert.Contains(p, ClipNames.Effects));
        Assert.Throws<ArgumentException>(() => SoundSynth.Generate("noSuchClip"));
    }

    [Fact]
    public void Punches_AreThreeDifferentSounds()
    {
        var p = ClipNames.Punchs.Select(n => fixture.Assets.Clips[n].Samples).ToArray();
        // Arrays are compared by content, so separate arrays that hold the same samples would
        // fail.
        Assert.NotEqual(p[0], p[1]);
        Assert.NotEqual(p[1], p[2]);
        Assert.NotEqual(p[0], p[2]);
    }

    [Fact]
    public void Music_LoopsWithoutAClick()
    {
        var music = fixture.Assets.Music;
        Assert.InRange(music.Seconds, 30, 60);
        Assert.True(music.Peak <= 1f);
        var s = music.Samples;

        // The jump from the last sample back to the first must be no bigger than the signal's ordinary
        // sample-to-sample steps.
        var steps = new int[s.Length - 1];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(s[i + 1] - s[i]);
        }

        Array.Sort(steps);
        // The 99th percentile is used, not the maximum, so a few unusually sharp steps can't
        // loosen the limit: of 1000 sorted steps it takes index 990, which leaves nine above it.
        var typical = steps[(int)(steps.Length * 0.99)];
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"loop seam {seam} exceeds typical step {typical}");
    }
}
