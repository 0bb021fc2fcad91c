using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Moltrane.Platform.Netplay;

/// <summary>
/// Writes what is needed to replay both sides of a match that went out of sync: build, seed, every step's inputs of
/// both sides and the state hashes, as one JSON file in the data folder.
/// </summary>
public static class DesyncReport
{
    /// <summary>Returns the file written, or null (and logs why) when it could not be written.</summary>
    public static string? Write(string directory, LockstepSession session, string buildId)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var name = string.Create(CultureInfo.InvariantCulture,
                $"desync-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{session.LocalSide.ToString().ToLowerInvariant()}.json");
            var path = Path.Combine(directory, name);
            File.WriteAllBytes(path, Render(session, buildId));
            Log.Warn($"the friend match went out of sync at step {session.DesyncStep}; report in {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the desync report: {e.Message}");
            return null;
        }
    }

    public static byte[] Render(LockstepSession session, string buildId)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("build", buildId);
            w.WriteString("side", session.LocalSide.ToString().ToLowerInvariant());
            w.WriteNumber("seed", session.Seed);
            w.WriteNumber("steps", session.Step);
            w.WriteNumber("desync_step", session.DesyncStep);
            w.WriteString("local_hash", StateHasher.Format(session.DesyncLocalHash));
            w.WriteString("remote_hash", StateHasher.Format(session.DesyncRemoteHash));
            var count = session.Step;
            w.WriteString("blue_inputs", Hex(count, i => (byte)session.InputsAt(i).Blue));
            w.WriteString("red_inputs", Hex(count, i => (byte)session.InputsAt(i).Red));
            w.WriteStartObject("hashes");
            for (var i = 30; i < session.Hashes.Count; i += 30)
                w.WriteString(i.ToString(CultureInfo.InvariantCulture), StateHasher.Format(session.Hashes[i]));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>One hexadecimal digit a step (the buttons fit in four bits).</summary>
    private static string Hex(int count, Func<int, byte> at)
    {
        var sb = new StringBuilder(count);
        for (var i = 0; i < count; i++) sb.Append("0123456789abcdef"[at(i) & 15]);
        return sb.ToString();
    }
}
