using System.Collections;

namespace Burrow.Game.World.Stones;

/// <summary>Sends a new stone down every few seconds while it is on.</summary>
public sealed class RollingStoneEmitter : Component
{
    public GameObject? stone;
    public float interval = 5f;

    protected override void OnEnable() => StartRoutine(Emit());

    private IEnumerator Emit()
    {
        while (true)
        {
            if (stone != null)
            {
                var copy = Instantiate(stone!, stone!.transform.position, stone.transform.rotation);
                // The template waits switched off in the scene; its copies roll.
                copy.SetActive(true);
            }
            yield return Wait.Seconds(interval);
        }
    }
}
