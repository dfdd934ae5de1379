using Burrow.Engine.Raylib;

namespace Burrow.Engine.Tests.Input;

/// <summary>Pairing raylib's mouse presses with the X server's raw ones, a poll apart either way.</summary>
public sealed class ClickMatcherTests
{
    // Each step is "raylib presses, raw presses"; the result is the lost clicks reported at each step.
    [Theory]
    [InlineData("1,1 0,0 0,0", "0 0 0")]     // both in one poll
    [InlineData("0,1 1,0 0,0", "0 0 0")]     // raw first, raylib a poll later
    [InlineData("1,0 0,1 0,0", "0 0 0")]     // raylib first, raw a poll later
    [InlineData("0,1 0,0 0,0", "0 1 0")]     // raylib never saw it: lost one poll later
    [InlineData("1,0 0,0 0,1 0,0", "0 0 0 1")] // a late raw press does not pair with a forgotten raylib press
    [InlineData("0,2 1,0 0,0", "0 1 0")]     // two taps, raylib saw one
    [InlineData("1,0 0,0 0,0", "0 0 0")]     // raylib alone never makes a click
    public void PressesPairAcrossOnePoll(string steps, string expected)
    {
        var m = new X11ClickWatch.ClickMatcher();
        var lost = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            var p = step.Split(',');
            lost.Add(m.Poll(int.Parse(p[0]), int.Parse(p[1])).ToString());
        }
        Assert.Equal(expected, string.Join(" ", lost));
    }
}
