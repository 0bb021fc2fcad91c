/*
 * Holds a recorded match in parallel lists and converts it to and from a binary file. The caller
 * fills Names first, then calls Add once per sample, which appends one time, one tag pair and one
 * pose per name. Save writes the lists out, and Load rebuilds them in a new instance. The two must
 * handle the same fields in the same order, since the format has no field markers.
 */
using System.Numerics;
using System.Text;

namespace Moltrane.Platform.Replay;

/// <summary>
/// A whole recorded match on disk: a header (magic, version, object names, sample count) then per sample the time,
/// two tags and every object's pose as floats, little-endian. Reading checks every length before trusting it.
/// </summary>
public sealed class ReplayFile
{
    private const uint Magic = 0x4C504D52; // "RMPL"
    private const int Version = 1;
    private const int MaxObjects = 4096;
    private const int MaxSamples = 10_000_000;

    /// <summary>
    /// Must be complete before the first Add: its count is the stride into Poses, so a name added
    /// later would make lookups land on the wrong pose.
    /// </summary>
    public List<string> Names { get; } = new();
    public List<float> Times { get; } = new();
    public List<(int A, int B)> Tags { get; } = new();
    /// <summary>Poses, sample-major: sample s, object o at s * Names.Count + o.</summary>
    public List<(Vector3 Position, Quaternion Rotation)> Poses { get; } = new();

    public int SampleCount => Times.Count;

    public void Add(float time, int tagA, int tagB, ReadOnlySpan<(Vector3, Quaternion)> poses)
    {
        // Checked before the first list grows, so a rejected call leaves the lists in step.
        if (poses.Length != Names.Count) throw new ArgumentException("one pose per named object", nameof(poses));
        Times.Add(time);
        Tags.Add((tagA, tagB));
        foreach (var p in poses) Poses.Add(p);
    }

    public void Save(string path)
    {
        var tmp = path + ".tmp";
        using (var w = new BinaryWriter(File.Create(tmp), Encoding.UTF8))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(Names.Count);
            foreach (var n in Names) w.Write(n);
            w.Write(Times.Count);
            for (var s = 0; s < Times.Count; s++)
            {
                w.Write(Times[s]);
                w.Write(Tags[s].A);
                w.Write(Tags[s].B);
                for (var o = 0; o < Names.Count; o++)
                {
                    var (p, r) = Poses[s * Names.Count + o];
                    w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
                    w.Write(r.X); w.Write(r.Y); w.Write(r.Z); w.Write(r.W);
                }
            }
        }
        // The using block has closed the temporary file by now. Moving it into place last means a
        // write that throws leaves an earlier replay at this path as it was.
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Reads a file written by <see cref="Save"/>; a damaged or foreign file gives a clear error.</summary>
    public static ReplayFile Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        try
        {
            if (r.ReadUInt32() != Magic) throw new InvalidDataException($"{path} is not a Moltrane replay");
            var version = r.ReadInt32();
            if (version != Version) throw new InvalidDataException($"{path} has replay version {version}; this build reads {Version}");
            var file = new ReplayFile();
            var names = r.ReadInt32();
            if (names is < 0 or > MaxObjects) throw new InvalidDataException($"{path}: bad object count {names}");
            for (var i = 0; i < names; i++) file.Names.Add(r.ReadString());
            var samples = r.ReadInt32();
            if (samples is < 0 or > MaxSamples) throw new InvalidDataException($"{path}: bad sample count {samples}");
            // Each sample takes 12 bytes (time and two tags) plus 28 per object (seven floats): 2
            // samples of 3 objects need 2 * (12 + 84) = 192. The cast to long keeps the product
            // from overflowing at the largest permitted counts.
            var expected = (long)samples * (12 + names * 28);
            if (r.BaseStream.Length - r.BaseStream.Position < expected) throw new InvalidDataException($"{path} is truncated");
            for (var s = 0; s < samples; s++)
            {
                file.Times.Add(r.ReadSingle());
                file.Tags.Add((r.ReadInt32(), r.ReadInt32()));
                for (var o = 0; o < names; o++)
                {
                    var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                    var q = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                    file.Poses.Add((p, q));
                }
            }
            return file;
        }
        catch (EndOfStreamException)
        {
            // Reached when the file ends inside the header or a name, before the length check
            // above can run.
            throw new InvalidDataException($"{path} is truncated");
        }
    }
}
