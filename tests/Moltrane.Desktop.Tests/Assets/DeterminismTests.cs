/*
 * Generates the assets a second time with parallel work off and compares one SHA-256 digest of
 * names, pixels and samples with that of the fixture's set, so a difference in any hashed byte
 * fails the test.
 */
using System.Security.Cryptography;
using Moltrane.Desktop.Assets;

namespace Moltrane.Desktop.Tests.Assets;

public sealed class DeterminismTests(GeneratedAssetsFixture fixture) : IClassFixture<GeneratedAssetsFixture>
{
    [Fact]
    public void SequentialGeneration_MatchesParallelGenerationByteForByte()
    {
        var again = GameAssets.Generate(parallel: false);
        Assert.Equal(Hash(fixture.Assets), Hash(again));
    }

    private static string Hash(GameAssets a)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var name in a.Sprites.Names)
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
            sha.AppendData(a.Sprites[name].Pixels);
        }

        // Clips are sorted by ordinal key so their enumeration order cannot change the digest; the
        // music goes last.
        foreach (var (name, clip) in a.Clips.OrderBy(c => c.Key, StringComparer.Ordinal).Append(new(a.Music.Name, a.Music)))
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(name));
            sha.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
        }

        return Convert.ToHexString(sha.GetHashAndReset());
    }
}
