using Moltrane.Platform.Input;

namespace Moltrane.Platform.Tests.Input;

/// <summary>Went-down and went-up edges across frames, also after frames in which nothing was held.</summary>
public sealed class InputEdgeTests
{
    // Per frame: what the backend reports before BeginFrame ('d' down, 'u' up, 't' a tap down and up, '.' nothing),
    // then the edges expected in that frame ('D' went down, 'U' went up, '-' none).
    [Theory]
    [InlineData("..d..u..", "--D--U--")]
    [InlineData("...t...t", "---B---B")]
    [InlineData("d.u.d.u.", "D-U-D-U-")]
    [InlineData("dud.", "DUD-")]
    public void EdgesFollowThePresses_AfterIdleFramesToo(string reports, string expected)
    {
        var input = new InputState();
        for (var f = 0; f < reports.Length; f++)
        {
            switch (reports[f])
            {
                case 'd': input.SetKey(Key.Space, true); input.SetPadButton(1, PadButton.South, true); break;
                case 'u': input.SetKey(Key.Space, false); input.SetPadButton(1, PadButton.South, false); break;
                case 't': input.SetKey(Key.Space, true); input.SetKey(Key.Space, false); break;
            }
            input.BeginFrame();
            var down = input.GetKeyDown(Key.Space);
            var up = input.GetKeyUp(Key.Space);
            var got = down && up ? 'B' : down ? 'D' : up ? 'U' : '-';
            Assert.True(expected[f] == got, $"frame {f} of \"{reports}\": expected {expected[f]}, got {got}");
            if (reports[f] != 't')
            {
                Assert.Equal(down, input.GetPadDown(1, PadButton.South));
                Assert.Equal(up, input.GetPadUp(1, PadButton.South));
            }
            Assert.False(input.GetKeyDown(Key.Enter));
        }
    }
}
