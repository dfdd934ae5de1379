using System.Collections;
using Burrow.Game.Core.Player;
using Burrow.Game.Core.Worm;

namespace Burrow.Game.Look;

/// <summary>
/// A shade sprite in the worm's depth range that fades out as the worm passes it. Until the worm could reach the
/// shade within a few seconds it only looks every <see cref="updateDeltaTime"/> seconds; then a
/// <see cref="ShadeFaderUpdate"/> fades it each frame, and once the worm is past both switch off.
/// </summary>
public sealed class ShadeFaderScript : Component
{
    /// <summary>The fade range, in percent of the shade's half width.</summary>
    public float minDistancePercent;
    public float maxDistancePercent = 100f;

    public static float updateDeltaTime = 3f;
    /// <summary>The worm's assumed top speed as a multiple of the character's current maximum speed.</summary>
    public static float playerOilMaxSpeedMultiplier = 2.5f;

    protected override void OnFirstFrame()
    {
        var worm = WormControl.instance;
        float z = transform.position.Z;
        if (worm == null || !(z > worm!.minZ && z < worm.maxZ))
        {
            enabled = false;
            return;
        }
        StartRoutine(Run());
    }

    private static float WormX()
    {
        var worm = WormControl.instance;
        return worm != null ? worm!.transform.position.X : float.NegativeInfinity;
    }

    private IEnumerator Run()
    {
        var fader = gameObject.AddComponent<ShadeFaderUpdate>();
        fader.Init(this);
        yield return Wait.EndOfFrame;

        float x = transform.position.X;
        float on = x - fader.shadeWidth, off = x + fader.shadeWidth;
        var player = PlatformerCharacter2D.instance;
        float v = (player != null ? player!.GetMaxSpeed() : 0f) * playerOilMaxSpeedMultiplier;
        var poll = Wait.Seconds(updateDeltaTime);
        if ((on - WormX()) / v > updateDeltaTime)
        {
            // Spread the shades' looks over the poll period so they do not all wake on one frame.
            yield return Wait.Seconds(GameRandom.Range(0f, updateDeltaTime));
            while ((on - WormX()) / v > updateDeltaTime) yield return poll;
        }

        fader.enabled = true;
        while (true)
        {
            yield return poll;
            if (WormX() >= off)
            {
                fader.enabled = false;
                enabled = false;
                yield break;
            }
        }
    }

    internal static void ResetStatics()
    {
        updateDeltaTime = 3f;
        playerOilMaxSpeedMultiplier = 2.5f;
    }
}
