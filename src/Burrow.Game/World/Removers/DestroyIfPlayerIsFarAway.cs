using System.Collections;

namespace Burrow.Game.World.Removers;

/// <summary>Switches its object off once the character is far past it; checks now and then, not every frame.</summary>
public sealed class DestroyIfPlayerIsFarAway : Component
{
    public float distance = 100f;
    public float checkInterval = 5f;

    protected override void OnFirstFrame() => StartRoutine(Check());

    private IEnumerator Check()
    {
        // A random first wait spreads the checks of many objects over frames.
        yield return Wait.Seconds(checkInterval + GameRandom.Range(0f, checkInterval));
        while (true)
        {
            var p = PlatformerCharacter2D.instance;
            if (p != null && p!.transform.position.X > transform.position.X + distance) gameObject.SetActive(false);
            yield return Wait.Seconds(checkInterval);
        }
    }
}
