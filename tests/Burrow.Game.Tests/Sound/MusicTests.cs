/*
 * Checks how the music answers the start of a run, the triggers near the level's end, the outro's
 * parameters and the character's death. The tests either carry the character through a trigger or
 * call the music controller directly, then read plays, stops and fade values from the host's audio
 * record. Fades are spread over frames, so each test steps long enough for one to finish before it
 * looks at its last value or its stop.
 */
using Burrow.Game.Sound;
using Burrow.Game.Tests.Run;

namespace Burrow.Game.Tests.Sound;

public sealed class MusicTests : LevelTest
{
    private const string Theme = "event:/MUSIC/theme";
    private const string EndTheme = "event:/MUSIC/end_theme";
    private const string Rumble = "event:/MUSIC/temple_rumble";

    /// <summary>
    /// Looked up at each use, so it is valid only once StartLevel has made the controller.
    /// </summary>
    private MusicController music => MusicController.instance!;

    [Fact]
    public void TheRunStartsTheThemeAtFullDistanceAndNoDirection()
    {
        StartLevel();
        Assert.Equal(1, host.audioEvents.PlayCount(Theme));
        Assert.Equal(1f, host.audioEvents.LastParameter(Theme, "Distance"));
        Assert.Equal(0f, host.audioEvents.LastParameter(Theme, "Direction"));
        Assert.False(music.endThemeEmitter!.enabled);
    }

    // The music's triggers move with the level's end: the character is put just before each.
    private static float Before(string trigger) => GameObject.Find("Level/Music/" + trigger)!.transform.position.X - 3f;

    /// <summary>
    /// At 7 units a second the 3 units that Before leaves take about 0.43 s, so the trigger is
    /// reached well within the first second stepped.
    /// </summary>
    private void PlaceCharacter(float x)
    {
        player.transform.position = new Vector3(x, 0.05f, 0f);
        body.velocity = new Vector2(7f, 0f);
    }

    [Fact]
    public void TheRumbleAndTheEndThemeComeOncePerEntryOfTheCharacter()
    {
        StartLevel();
        StopWorm();
        host.audioEvents.Clear();
        // Every collider of the character crosses each trigger; each answers once.
        PlaceCharacter(Before("TempleRumble"));
        host.StepSeconds(1f);
        Assert.Equal(1, host.audioEvents.PlayCount(Rumble));
        host.StepSeconds(2.5f);
        var rumble = host.audioEvents.ParameterValues(Rumble, "fade");
        Assert.True(rumble.Count > 100);
        Assert.Equal(1f, rumble[^1]);
        // Equal neighbours pass: the fade may rest at a level, but must not drop on its way to 1.
        for (int i = 1; i < rumble.Count; i++) Assert.True(rumble[i] >= rumble[i - 1]);

        PlaceCharacter(Before("EndTheme"));
        host.StepSeconds(1.5f);
        Assert.Equal(1, host.audioEvents.PlayCount(EndTheme));
        var fade = host.audioEvents.ParameterValues(Theme, "fade");
        Assert.InRange(fade.Count, 29, 32); // half a second at 60 frames per second
        // The last step may overshoot zero, so the exact value is left open.
        Assert.True(fade[^1] <= 0f);
        Assert.Equal(1, host.audioEvents.StopCount(Theme));
        Assert.True(music.endThemeEmitter!.enabled);
        Assert.False(music.themeEmitter!.enabled);
    }

    /// <summary>
    /// A negative argument means "leave this parameter alone", and the null expected for it means
    /// nothing was recorded. Zero is a real value and is sent, as the second case shows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f, 0.5f, null)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-0.5f, 0.7f, null, 0.7f)]
    public void TheOutroSetsOnlyTheParametersItGives(float outro, float loop2, float? sentOutro, float? sentLoop2)
    {
        StartLevel();
        music.SetEndThemeParameter(outro, loop2);
        Assert.Equal(sentOutro, host.audioEvents.LastParameter(EndTheme, "outro"));
        Assert.Equal(sentLoop2, host.audioEvents.LastParameter(EndTheme, "loop2"));
    }

    [Fact]
    public void AtDeathTheMusicFadesOverOneRealSecondThroughTheSlowMotionAndStops()
    {
        StartLevel();
        // Starts the rumble too, so that the death has two loops to fade.
        music.StartTempleRumble(0f);
        host.Step();
        host.audioEvents.Clear();
        death.KillPlayer("saw", 1);
        host.StepSeconds(0.5f);
        var half = host.audioEvents.ParameterValues(Theme, "fade");
        Assert.InRange(half[^1], 0.4f, 0.6f);
        // Equal counts show both loops receiving their fade values in step.
        Assert.Equal(half.Count, host.audioEvents.ParameterValues(Rumble, "fade").Count);
        // Brings the total to 1.1 s, just past the one-second fade.
        host.StepSeconds(0.6f);
        Assert.Equal(1, host.audioEvents.StopCount(Theme));
        Assert.Equal(1, host.audioEvents.StopCount(Rumble));
        Assert.False(music.themeEmitter!.IsPlaying());
    }
}
