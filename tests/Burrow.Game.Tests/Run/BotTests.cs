namespace Burrow.Game.Tests.Run;

/// <summary>A scripted player: two jumps (over the wooden wall, over the gap), then no jump at the saw.</summary>
public sealed class BotTests : LevelTest
{
    private const string Script = """
        # frame button down|up
        3 MenuOk down          # the title menu's start; the long intro hands the run over at frame 278
        4 MenuOk up
        1581 NormalJump down   # before the wooden wall
        1586 NormalJump up
        1691 NormalJump down   # at the edge of the gap
        1696 NormalJump up
        """;

    private (int frame, float score, string reason) Play()
    {
        Assert.True(host.LoadInputScript(Script, "bot.txt", out var errors), string.Join("\n", errors));
        // The first-install tutorial would hold the first run's start one frame longer than the second's.
        SettingsStore.SetInt("forcedTutorial", 0);
        SettingsStore.SetInt("forceAutoShowHeadSelect", 0);
        host.LoadScene("SCENES/mainScene");
        Assert.True(host.StepUntil(() => DeathControl.instance != null && !DeathControl.instance!.isPlayerAlive, 3000));
        return (Time.frameCount, GameControl.instance!.scoreDistance, DeathControl.instance!.reason);
    }

    [Fact]
    public void TheScriptedRunDiesAtTheSawAndTwoRunsAgree()
    {
        var a = Play();
        Assert.Equal("saw", a.reason);
        Assert.InRange(a.score, 196f, 200f);
        Assert.Equal(a.score, SettingsStore.GetFloat("BestScore", 0f));

        Restart();
        var b = Play();
        Assert.Equal(a, b);
    }
}
