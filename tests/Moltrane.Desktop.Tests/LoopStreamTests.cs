/*
 * Checks that a music loop can be stopped and started again when its source gives up the samples
 * after the first release. A fake source counts requests and releases while the real audio backend
 * plays from it.
 */
using Moltrane.Desktop.Audio;
using Moltrane.Platform;
using Moltrane.Platform.Audio;

namespace Moltrane.Desktop.Tests;

public class LoopStreamTests
{
    private sealed class OneClip(short[] samples) : ISoundSource
    {
        public int Asked, Released;

        public bool TryGetClip(string name, out short[] s, out int rate)
        {
            rate = 44100;
            // After a release only an empty clip and false come back, so asking again could not
            // restore the tone.
            s = Released > 0 ? [] : samples;
            Asked++;
            return Released == 0;
        }

        public void Release(string name) => Released++;
    }

    [Fact]
    public void Loop_PlaysAgainAfterTheSourceLetGoOfItsSamples()
    {
        var tone = new short[44100];
        for (var i = 0; i < tone.Length; i++) tone[i] = (short)(8000 * MathF.Sin(i * 0.06f));
        var source = new OneClip(tone);
        using var audio = new RaylibAudioBackend(source);
        // the null device miniaudio falls back to is enough; a machine without even that has nothing to check
        if (!audio.Ready) return;
        var host = new GameHost(_ => { });
        host.Start();
        var player = host.Scene.CreateObject("music").AddComponent<AudioSource>();

        audio.PlayLoop(player, "music", 0.5f);
        audio.Update();
        audio.StopLoop(player);
        audio.PlayLoop(player, "music", 0.5f);
        audio.Update();

        // One request across both plays means the second start ran on what the backend kept from
        // the first.
        Assert.Equal((1, 1), (source.Asked, source.Released));
        Assert.True(audio.IsLooping(player));
    }
}
