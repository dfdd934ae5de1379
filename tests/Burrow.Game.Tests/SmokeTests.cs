/*
 * Steps a new host ten frames with no scene loaded and expects the frame count to be exactly ten.
 */
namespace Burrow.Game.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void HostRunsFramesWithoutAScene()
    {
        using var host = new GameHost();
        host.Step(10);
        Assert.Equal(10, Time.frameCount);
    }
}
