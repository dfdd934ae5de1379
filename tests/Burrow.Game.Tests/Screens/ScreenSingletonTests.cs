/*
 * Loads a scene with two FadeIn and two PauseAndRestartButtonController components and checks how
 * a duplicate is handled: the static instance of both types stays the component under Screens, and
 * the later one is logged as an error.
 */
using Burrow.Game.Core;
using Burrow.Game.Screens;

namespace Burrow.Game.Tests.Screens;

public sealed class ScreenSingletonTests : GameTest
{
    [Fact]
    public void ASecondFadeOverlayOrButtonBarIsReportedAndTheFirstStays()
    {
        host.LoadSceneFromYaml("""
            objects:
              - name: Screens
                children:
                  - { name: Fade, components: [{ type: FadeIn }] }
                  - { name: Bar, components: [{ type: PauseAndRestartButtonController }] }
              - { name: Fade2, components: [{ type: FadeIn }] }
              - { name: Bar2, components: [{ type: PauseAndRestartButtonController }] }
            """);
        Assert.Equal("/Screens/Fade", AppControl.GetObjectPath(FadeIn.instance));
        Assert.Equal("/Screens/Bar", AppControl.GetObjectPath(PauseAndRestartButtonController.instance));
        // The message names the rejected object first and then the path of the component that kept
        // the instance.
        Assert.True(host.log.Contains("There is an another 'Fade2' script in the scene(/Screens/Fade)", LogKind.Error));
        Assert.True(host.log.Contains("There is an another 'Bar2' script in the scene(/Screens/Bar)", LogKind.Error));
    }
}
