using System.Collections;
using Burrow.Game.Core.Player;

namespace Burrow.Game.World.Sequencing;

/// <summary>
/// Starts every <see cref="StartAt"/> on its object and below at once when the character enters, and switches their
/// objects off for good once the character is <see cref="turnOffDistance"/> past this object (tested each second).
/// </summary>
public sealed class StartAtSync : Component
{
    public float turnOffDistance = 50f;

    private bool active = true;
    private StartAt[] startAtArray = [];

    public IReadOnlyList<StartAt> controlled => startAtArray;

    protected override void OnCreate() => startAtArray = GetComponentsInChildren<StartAt>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!active || !other.CompareTag("Player")) return;
        active = false;
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return Wait.PhysicsStep;
        foreach (var s in startAtArray)
            if (s != null && s.enabled) s.Restart();
        var oneSecond = Wait.Seconds(1f);
        while (true)
        {
            float turnOffX = transform.position.X + turnOffDistance;
            var player = PlatformerCharacter2D.instance;
            if (player != null && player!.transform.position.X >= turnOffX)
            {
                foreach (var s in startAtArray)
                    if (s != null) s.gameObject.SetActive(false);
                yield break;
            }
            yield return oneSecond;
        }
    }
}
