/*
 * Carries out the asset commands given on the command line. Run sends the icon command to
 * WriteIcon before anything is generated; for the others it reads both paths, generates the whole
 * asset set, prints counts and timings, and then writes the contact sheet and the WAV files if
 * they were asked for. Messages, errors included, go to the writer passed in. The exit code is 0
 * for success, 1 for a failed write and 2 for bad arguments.
 */
using System.Diagnostics;
using Moltrane.Desktop.Assets.Audio;
using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// Developer commands for the generated assets, for the desktop app's command line:
/// <c>--asset-report</c> prints generation times and counts; <c>--asset-sheet FILE</c> also writes a contact
/// sheet PNG of every sprite; <c>--asset-wavs DIR</c> also writes every clip and the music as WAV files;
/// <c>--write-icon FILE [SIZE]</c> writes the window's icon as a PNG (the release build's desktop entry uses it).
/// </summary>
public static class AssetsCli
{
    public static bool Handles(IReadOnlyList<string> args) =>
        args.Any(a => a is "--asset-report" or "--asset-sheet" or "--asset-wavs" or "--write-icon");

    /// <summary>Runs the asset commands found in <paramref name="args"/>; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        // The list pattern matches only when the icon command is the first argument; its path and
        // optional size are then read by position, with 256 as the default size.
        if (args is ["--write-icon", ..])
        {
            if (args.Count < 2)
            {
                output.WriteLine("--write-icon needs a path");
                return 2;
            }
            return WriteIcon(args[1], args.Count > 2 ? args[2] : "256", output);
        }
        string? sheet = null;
        string? wavs = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--asset-sheet" || args[i] == "--asset-wavs")
            {
                // The path is checked before any generation starts, so a forgotten one ends the
                // command at once with code 2.
                if (i + 1 >= args.Count)
                {
                    output.WriteLine($"{args[i]} needs a path");
                    return 2;
                }

                if (args[i] == "--asset-sheet")
                {
                    // Stepping i past the path keeps the loop from reading that path as an option.
                    // If an option is given twice, the later path wins.
                    sheet = args[++i];
                }
                else
                {
                    wavs = args[++i];
                }
            }
        }

        var sw = Stopwatch.StartNew();
        var assets = GameAssets.Generate();
        // Both times are read from one running stopwatch, so withMusic already includes ready and
        // the two must not be added together.
        var ready = sw.Elapsed;
        var music = assets.Music;
        var withMusic = sw.Elapsed;
        output.WriteLine($"sprites: {assets.Sprites.Count} in {assets.SpriteTime.TotalMilliseconds:F0} ms");
        output.WriteLine($"clips: {assets.Clips.Count} in {assets.ClipTime.TotalMilliseconds:F0} ms");
        output.WriteLine($"ready for the first frame: {ready.TotalMilliseconds:F0} ms");
        output.WriteLine($"music: {music.Seconds:F1} s loop, ready after {withMusic.TotalMilliseconds:F0} ms (background)");

        // Only I/O and access errors become exit code 1; other exceptions reach the caller. The
        // sheet is written first, so if it fails no WAV is written, while files already written
        // stay on disk.
        try
        {
            if (sheet is not null)
            {
                PngEncoder.Save(ContactSheet.Build(assets.Sprites), sheet);
                output.WriteLine($"contact sheet: {sheet}");
            }

            if (wavs is not null)
            {
                Directory.CreateDirectory(wavs);
                // The music is not among the effect clips, so it is appended here to be saved by
                // the same loop under its own clip name.
                foreach (var clip in assets.Clips.Values.Append(music))
                {
                    File.WriteAllBytes(Path.Combine(wavs, clip.Name + ".wav"), WavEncoder.Encode(clip.Samples));
                }

                output.WriteLine($"clips written to {wavs}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"could not write: {e.Message}");
            return 1;
        }

        return 0;
    }

    private static int WriteIcon(string path, string sizeText, TextWriter output)
    {
        // NumberStyles.None accepts digits only, so "+64", "-64" and " 64" are refused along with
        // out-of-range sizes; 16 and 1024 themselves pass.
        if (!int.TryParse(sizeText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var size) || size is < 16 or > 1024)
        {
            output.WriteLine($"--write-icon wants a size from 16 to 1024 pixels, not '{sizeText}'");
            return 2;
        }
        try
        {
            PngEncoder.Save(SceneSprites.BallIcon(size), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"could not write {path}: {e.Message}");
            return 1;
        }
        output.WriteLine($"icon: {path} ({size}x{size})");
        return 0;
    }
}
