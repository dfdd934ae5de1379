namespace Burrow.Game.Tests.Core;

/// <summary>The scene pieces the run-core tests share: the application object, the run state and an event system.</summary>
internal static class RunScenes
{
    /// <summary>
    /// The head of a scene named <paramref name="scene"/>; the level's objects follow under /Level.
    /// <paramref name="gameControlField"/> is one more field line of the run state ("isWormAvailable: false").
    /// </summary>
    public static string Core(string scene, string gameControlField = "") => $$"""
        scene: {{scene}}
        objects:
          - name: AppControl
            components:
              - type: AppControl
                fade: { ref: Fade }
            children:
              - name: Fade
          - name: GameControl
            components:
              - type: GameControl
                root: { ref: /Level }
                zeroDistancePosition: { ref: /Level/StartPoint }
                {{gameControlField}}
          - name: EventSystem

        """;
}
