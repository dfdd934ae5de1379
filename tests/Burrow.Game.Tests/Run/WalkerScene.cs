namespace Burrow.Game.Tests.Run;

/// <summary>The smallest character a fixture scene can hold: the children its creation looks for and a wall sensor.</summary>
internal static class WalkerScene
{
    /// <summary>The walker's children, to follow a "children:" key written at four spaces.</summary>
    public const string Children = """
              - name: GroundCheck
                position: [0, 0.05, 0]
              - name: SpriteContainer
                children:
                  - name: Body
              - name: Sensor
                position: [0.6, 0.5, 0]
                components:
                  - type: BoxCollider2D
                    isTrigger: true
                    size: [0.1, 0.4]
                  - type: PlayerWallCheck
        """;
}
