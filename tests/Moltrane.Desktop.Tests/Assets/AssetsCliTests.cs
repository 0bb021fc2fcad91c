/*
 * Runs the asset command line in-process and checks its exit codes, its messages and the PNG files
 * it writes. Each test that writes a file picks a path with a fresh GUID, unless the environment
 * names one for the sheet, and cleans up in a finally block so that a failed assertion leaves
 * nothing behind.
 */
using Moltrane.Desktop.Assets;

namespace Moltrane.Desktop.Tests.Assets;

public sealed class AssetsCliTests
{
    [Fact]
    public void AssetSheet_WritesAPngAndReportsTimes()
    {
        // MOLTRANE_ASSET_SHEET keeps the sheet at a chosen path for looking at the art.
        var path = Environment.GetEnvironmentVariable("MOLTRANE_ASSET_SHEET") is { Length: > 0 } keep
            ? keep
            : Path.Combine(Path.GetTempPath(), $"moltrane-sheet-{Guid.NewGuid():N}.png");
        var output = new StringWriter();
        try
        {
            Assert.Equal(0, AssetsCli.Run(["--asset-sheet", path], output));
            // 0x89 is the first byte of the PNG signature.
            Assert.Equal(0x89, File.ReadAllBytes(path)[0]);
            Assert.Contains("sprites:", output.ToString());
            Assert.Contains("music:", output.ToString());
        }
        finally
        {
            // Only the generated temporary file is deleted; a sheet at a path chosen through the
            // variable stays for viewing.
            if (Environment.GetEnvironmentVariable("MOLTRANE_ASSET_SHEET") is not { Length: > 0 })
            {
                File.Delete(path);
            }
        }
    }

    [Fact]
    public void MissingPath_IsReportedNotThrown()
    {
        var output = new StringWriter();
        Assert.Equal(2, AssetsCli.Run(["--asset-sheet"], output));
        Assert.Contains("needs a path", output.ToString());
        Assert.True(AssetsCli.Handles(["--asset-report"]));
        Assert.False(AssetsCli.Handles(["--headless"]));
    }

    /// <summary>
    /// A pixel count of 0 marks a refused size: "8" and "big" must both give exit code 2 and leave
    /// no file.
    /// </summary>
    [Theory]
    [InlineData("256", 0, 256)]
    [InlineData("48", 0, 48)]
    [InlineData("8", 2, 0)]
    [InlineData("big", 2, 0)]
    public void WriteIcon_DrawsTheBallAtTheAskedSize(string size, int exitCode, int pixels)
    {
        var path = Path.Combine(Path.GetTempPath(), $"moltrane-icon-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(exitCode, AssetsCli.Run(["--write-icon", path, size], new StringWriter()));
            Assert.Equal(pixels > 0, File.Exists(path));
            if (pixels == 0) return;
            // Width sits at offset 16 because the 8-byte signature and the first chunk's 4-byte
            // length and 4-byte type come before it; height follows at 20.
            var png = File.ReadAllBytes(path);
            // the PNG header's width and height, big-endian
            Assert.Equal(pixels, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(pixels, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so the refused sizes pass through
            // here too.
            File.Delete(path);
        }
    }

    [Fact]
    public void WriteIcon_WithoutAPath_IsReported()
    {
        var output = new StringWriter();
        Assert.Equal(2, AssetsCli.Run(["--write-icon"], output));
        Assert.Contains("needs a path", output.ToString());
    }
}
