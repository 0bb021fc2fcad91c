/*
 * Checks the text form of one frame of input and its way into the game. ToLine writes a frame with
 * its duration, TryParse reads it back, and ApplyTo hands the state to InputState, which takes it
 * up at BeginFrame.
 */
using System.Numerics;
using Moltrane.Desktop.Input;
using Moltrane.Platform.Input;

namespace Moltrane.Desktop.Tests;

public class FrameInputTests
{
    [Fact]
    public void RecordedLine_ReadsBackTheSameFrame()
    {
        var f = new FrameInput();
        f.Keys[(int)Key.Space] = true;
        f.Keys[(int)Key.L] = true;
        f.Pointer = new Vector2(-12.5f, 300);
        f.PointerDown = true;
        f.PadConnected[1] = true;
        f.Pads[1, (int)PadButton.RightTrigger] = true;
        // The typed text holds the field separator, a backslash, a line break and a non-ASCII
        // letter, which would damage the line or get lost if written carelessly.
        f.Typed.Append("a;b\\c\nç");
        var line = f.ToLine(1 / 60f);
        Assert.DoesNotContain('\n', line);

        var g = new FrameInput();
        Assert.True(g.TryParse(line, out var dt, out var error), error);
        // The comparison is exact, so the line must carry enough digits to give back the same
        // float.
        Assert.Equal(1 / 60f, dt);
        Assert.Equal(f.Keys, g.Keys);
        Assert.Equal(f.Pointer, g.Pointer);
        Assert.True(g.PointerDown);
        Assert.True(g.PadConnected[1] && g.Pads[1, (int)PadButton.RightTrigger]);
        Assert.False(g.Pads[0, (int)PadButton.RightTrigger]);
        Assert.Equal("a;b\\c\nç", g.Typed.ToString());
    }

    /// <summary>
    /// In order: too few fields, a time that is no number, an unknown key, three pointer
    /// coordinates, a pad number of 9, and a frame of five seconds.
    /// </summary>
    [Theory]
    [InlineData("0.016;Space")]
    [InlineData("x;;-;0;;")]
    [InlineData("0.016;NoSuchKey;-;0;;")]
    [InlineData("0.016;;1,2,3;0;;")]
    [InlineData("0.016;;-;0;9:South;")]
    [InlineData("5;;-;0;;")]
    public void MalformedLine_IsRejected(string line) => Assert.False(new FrameInput().TryParse(line, out _, out _));

    [Fact]
    public void ApplyTo_DrivesTheGamesInput()
    {
        var f = new FrameInput();
        f.Keys[(int)Key.Enter] = true;
        f.PadConnected[0] = true;
        f.Pads[0, (int)PadButton.South] = true;
        var input = new InputState();
        f.ApplyTo(input);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.IsPadConnected(0) && input.GetPadDown(0, PadButton.South));
        // A release shows only against an earlier frame, so the cleared state is applied and a
        // second frame begun.
        f.Clear();
        f.ApplyTo(input);
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.Enter));
    }
}
