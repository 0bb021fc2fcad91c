/*
 * Starts the built game as a child process, has it save one screenshot, and judges that picture by
 * counting pixels. RunGame yields the exit code and console output, Pixels turns the PNG into a
 * flat row-by-row array, and the colour predicates with CountOnPitch classify what is in it. The
 * thresholds are loose minimum counts, so the picture need not match a reference image.
 * WindowFactAttribute decides beforehand whether the test can run at all.
 */
using System.Diagnostics;
using Moltrane.Desktop.Window;
using Raylib_cs;

namespace Moltrane.Desktop.Tests;

/// <summary>A test that opens the game's window; skipped, with the reason, where no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// The probe runs when the test framework constructs the attribute, before any test body. A
    /// null answer leaves Skip unset, and the test then runs.
    /// </summary>
    public WindowFactAttribute()
    {
        var why = DisplayProbe.WhyNoDisplay();
        if (why != null) Skip = $"needs a display: {why}; run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\"";
    }
}

public class WindowTests
{
    [WindowFact]
    public void Screenshot_ShowsThePitchBothTeamsAndText()
    {
        var dir = Directory.CreateTempSubdirectory("moltrane-shot-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var (code, output) = RunGame(["--screenshot", shot, "--after", "2", "--data-dir", dir]);
            Assert.True(code == 0, $"moltrane exited with {code}: {output}");
            Assert.True(File.Exists(shot), output);

            var px = Pixels(shot, out var w, out var h);
            Assert.Equal((1280, 720), (w, h));

            // not blank: a real picture has many colours
            var colours = new HashSet<int>();
            // Keeps the top five bits of each channel and packs them into 15 bits, so slight
            // shading does not inflate the count: red 200 and red 207 both become 25.
            foreach (var p in px) colours.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | p.B >> 3);
            Assert.True(colours.Count > 300, $"only {colours.Count} colours: the picture is nearly blank");

            // the pitch: green is the most common colour of the lower half
            int green = 0, lower = 0;
            // The inner loop's increment also counts lower, giving 1280 * 360 = 460800 pixels, of
            // which more than 184320 must be green.
            for (var y = h / 2; y < h; y++)
                for (var x = 0; x < w; x++, lower++)
                    if (IsPitch(px[y * w + x])) green++;
            Assert.True(green > lower * 0.4, $"pitch green covers {100.0 * green / lower:0}% of the lower half");

            // both team colours (figures, crowds, the score and the mode buttons all wear them)
            var blue = px.Count(static c => c.B > 140 && c.B > c.R + 60 && c.B > c.G + 25);
            // As with blue, the margin over the other two channels matters as much as the
            // brightness: white text has a high red value but no lead, so it counts for neither
            // team.
            var red = px.Count(static c => c.R > 140 && c.R > c.G + 70 && c.R > c.B + 60);
            Assert.True(blue > 400, $"{blue} pixels in Blue's colour");
            Assert.True(red > 400, $"{red} pixels in Red's colour");
            // and figures on the grass: team-coloured pixels (dimmed too, under a menu) with grass left and right of them
            var onPitch = CountOnPitch(px, w, h, static c => (c.B > 80 && c.B > c.R + 40 && c.B > c.G + 15) || (c.R > 80 && c.R > c.G + 45 && c.R > c.B + 40));
            Assert.True(onPitch > 40, $"{onPitch} team-coloured pixels on the pitch");

            // text: bright glyph pixels right next to their dark outline, row after row
            var text = 0;
            for (var y = 0; y < h; y++)
                for (var x = 2; x < w - 2; x++)
                {
                    var c = px[y * w + x];
                    if (c.R > 225 && c.G > 225 && c.B > 225 && (IsOutline(px[y * w + x - 2]) || IsOutline(px[y * w + x + 2]))) text++;
                }
            Assert.True(text > 150, $"{text} outlined text pixels");
        }
        finally
        {
            // Runs after a failed assertion too, so the picture is gone by then and the assertion
            // messages have to carry the measured counts.
            Directory.Delete(dir, true);
        }
    }

    private static bool IsPitch(Color c) => c.G > c.R + 25 && c.G > c.B + 25;

    private static bool IsOutline(Color c) => c.R < 70 && c.G < 70 && c.B < 90;

    /// <summary>
    /// Counts team-coloured pixels that have pitch on both sides in the same row, which leaves out
    /// buttons and crowds not flanked by grass. It probes 4, 7, 10 and so on up to 40 pixels away;
    /// a probe outside the picture finds nothing, so a pixel at x = 3 can never count.
    /// </summary>
    private static int CountOnPitch(Color[] px, int w, int h, Func<Color, bool> team)
    {
        var n = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (!team(px[y * w + x])) continue;
                bool left = false, right = false;
                for (var d = 4; d <= 40 && !(left && right); d += 3)
                {
                    if (x - d >= 0 && IsPitch(px[y * w + x - d])) left = true;
                    if (x + d < w && IsPitch(px[y * w + x + d])) right = true;
                }
                if (left && right) n++;
            }
        return n;
    }

    private static unsafe Color[] Pixels(string png, out int w, out int h)
    {
        var img = Raylib.LoadImage(png);
        Assert.True(Raylib.IsImageValid(img), $"{png} is not a readable picture");
        try
        {
            // The pixel data is read below as four-byte Color values, so the image must be in this
            // format first, whatever the PNG held.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            w = img.Width;
            h = img.Height;
            // ToArray copies the pixels into managed memory before the finally block frees the
            // image they came from.
            return new ReadOnlySpan<Color>(img.Data, w * h).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static (int Code, string Output) RunGame(string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "moltrane.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs. Waiting first could hang: a child that
        // fills a pipe nobody reads blocks and never exits.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Takes down the child processes as well; the -1 returned next fails the caller's exit
            // code check and shows the timeout text.
            p.Kill(entireProcessTree: true);
            return (-1, "timed out after 120 s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
