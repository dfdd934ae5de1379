/*
 * Compares three animated fields with the values last sent and passes a changed one on to the
 * camera's shake controller, WormControl or WormSoundsController.
 */
using Burrow.Game.Camera;
using Burrow.Game.Sound;

namespace Burrow.Game.Core.Worm;

/// <summary>Animated by the scene: pushes the worm's shake strength, animation speed and sound fade to their owners whenever they change.</summary>
public sealed class SetWormProperties : Component
{
    private const float Threshold = 0.001f;

    public float wormShakeMultiplier = 1f;
    public float animationSpeed = 1f;
    public float wormSoundFade = 1f;
    public float prevWormShakeMultiplier = 1f, prevAnimationSpeed = 1f, prevWormSoundFade = 1f;

    protected override void OnFirstFrame()
    {
        // The starting values count as already sent, so the owners keep their own settings until a
        // field moves.
        prevWormShakeMultiplier = wormShakeMultiplier;
        prevAnimationSpeed = animationSpeed;
        prevWormSoundFade = wormSoundFade;
    }

    protected override void OnFrame()
    {
        // Measured against the last value sent, not the last frame, so slow drift adds up: with
        // steps of 0.0004 the third one is sent.
        if (MathF.Abs(wormShakeMultiplier - prevWormShakeMultiplier) > Threshold)
        {
            var cm = CameraMovement.instance;
            if (cm != null && cm!.cameraShakeController != null) cm.cameraShakeController!.wormShakeMultiplier = wormShakeMultiplier;
            // Stored even when there was no controller to receive it, so the same change is not
            // sent again later.
            prevWormShakeMultiplier = wormShakeMultiplier;
        }
        if (MathF.Abs(animationSpeed - prevAnimationSpeed) > Threshold)
        {
            var worm = WormControl.instance;
            if (worm != null) worm!.animationSpeed = animationSpeed;
            prevAnimationSpeed = animationSpeed;
        }
        if (MathF.Abs(wormSoundFade - prevWormSoundFade) > Threshold)
        {
            var sounds = WormSoundsController.instance;
            if (Missing.Check(sounds, "WormSoundsController")) sounds!.SetWormFade(wormSoundFade);
            prevWormSoundFade = wormSoundFade;
        }
    }
}
