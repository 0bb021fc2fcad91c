/*
 * Checks the two halves of replay storage: the recorder that keeps the latest poses in memory, and
 * the file that holds them on disk. The recorder is filled past its capacity and then read back by
 * index and by time. The file is saved, loaded and compared, then damaged in two ways to see that
 * each gives its own message.
 */
using System.Numerics;
using Moltrane.Platform.Replay;

namespace Moltrane.Platform.Tests.Replay;

public sealed class ReplayStorageTests
{
    [Fact]
    public void Recorder_KeepsTheLastSamples_InOrder_WithoutAllocating()
    {
        using var host = TestHost.Create();
        var t = host.Scene.CreateObject("ball").Transform;
        var rec = new PoseRecorder(new[] { t }, capacity: 300);
        // 400 samples into room for 300 make the buffer wrap before allocation is measured. After
        // 1000 in all, index 0 holds sample 1000 - 300 = 700 and index 299 holds 999.
        for (var i = 0; i < 400; i++)
        {
            t.Position = new Vector3(i, 0, 0);
            rec.Record(i * 0.02f, i, 0);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 400; i < 1000; i++) rec.Record(i * 0.02f, i, 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, rec.Count);
        Assert.Equal(700, rec.TagAt(0, 0)); // oldest kept
        Assert.Equal(999, rec.TagAt(299, 0));
        t.Position = Vector3.Zero;
        rec.Clear();
        rec.Record(0, 0, 0);
        t.Position = new Vector3(2, 0, 0);
        rec.Record(1, 0, 0);
        // Halfway between x = 0 at time 0 and x = 2 at time 1, so the pose is blended to x = 1.
        rec.PoseAt(0.5f, 0, out var mid, out _);
        Assert.Equal(new Vector3(1, 0, 0), mid);
    }

    [Fact]
    public void File_RoundTrips_AndDamagedFilesGiveClearErrors()
    {
        var path = Path.Combine(Path.GetTempPath(), $"moltrane-replay-{Guid.NewGuid():N}.bin");
        try
        {
            var f = new ReplayFile();
            f.Names.AddRange(new[] { "SoccerBall", "BluePlayer2" });
            f.Add(0.02f, 1, 2, new[] { (Vector3.One, Quaternion.Identity), (new Vector3(0, 2, 5), Quaternion.CreateFromYawPitchRoll(1, 0, 0)) });
            f.Save(path);
            var back = ReplayFile.Load(path);
            Assert.Equal(f.Names, back.Names);
            Assert.Equal(f.Poses, back.Poses);
            Assert.Equal((1, 2), back.Tags[0]);

            var bytes = File.ReadAllBytes(path);
            // Only the tail is cut, so the start still reads as a replay and the error must speak
            // of the missing end.
            File.WriteAllBytes(path, bytes[..(bytes.Length - 5)]);
            Assert.Contains("truncated", Assert.Throws<InvalidDataException>(() => ReplayFile.Load(path)).Message);
            File.WriteAllBytes(path, new byte[64]);
            Assert.Contains("not a Moltrane replay", Assert.Throws<InvalidDataException>(() => ReplayFile.Load(path)).Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
