using Burrow.Game.Core.Player;

namespace Burrow.Game.World.Sequencing;

/// <summary>
/// An animation parked at <see cref="startAnimationAt"/> (normalised time of its current state) with its animator and
/// companions off, until the character comes within <see cref="distanceOfRestart"/> of the object's x; then it runs
/// from there, and the next ones along <see cref="chain"/> restart with it. Once the character is past the object the
/// animator is culled and the companions go off.
/// </summary>
public sealed class StartAt : Component
{
    public float startAnimationAt;
    public bool restartWhenPlayerComes = true;
    public float distanceOfRestart = 15f;
    public StartAt? chain;
    public List<GameObject?> otherObjects = [];

    private bool isWatchingPlayer = true;
    private Animator? animator;
    private float basedOnRenderersX;
    private bool basedOnRenderersActive = true;

    // Marks the links one restart has reached, so a chain that loops back ends instead of going round for ever.
    private static int _restartPass;
    private int _lastRestartPass;

    /// <summary>True while parked, waiting for the start.</summary>
    public bool isParked => isWatchingPlayer;
    /// <summary>False once the passed-by switch-off has happened.</summary>
    public bool isAwaitingPass => basedOnRenderersActive;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        if (animator == null) Log.Error("StartAt has no Animator on its object", this);
        else
        {
            var a = animator!;
            if (a.cullingMode != AnimatorCullingMode.AlwaysAnimate) a.cullingMode = AnimatorCullingMode.AlwaysAnimate;
            a.enabled = false;
        }
        SetOthersActive(false);
        PlayFromStart();
        basedOnRenderersX = transform.position.X;
    }

    protected override void OnPhysicsStep()
    {
        var player = PlatformerCharacter2D.instance;
        if (player == null) return;
        float x = player!.transform.position.X;
        if (isWatchingPlayer && restartWhenPlayerComes)
        {
            if (x >= basedOnRenderersX - distanceOfRestart) Restart();
        }
        else if (basedOnRenderersActive && x > basedOnRenderersX)
        {
            basedOnRenderersActive = false;
            if (animator != null) animator!.cullingMode = AnimatorCullingMode.CullCompletely;
            SetOthersActive(false);
        }
    }

    /// <summary>Starts this one and every one along its chain from their own start points, also those already running.</summary>
    public void Restart()
    {
        int pass = ++_restartPass;
        for (var s = this; s != null; s = s.chain)
        {
            if (s._lastRestartPass == pass)
            {
                Log.Warning("The 'chain' of '" + name + "' loops back to '" + s.name + "'; each link was restarted once", this);
                break;
            }
            s._lastRestartPass = pass;
            if (s.isWatchingPlayer)
            {
                if (s.animator != null) s.animator!.enabled = true;
                s.SetOthersActive(true);
                s.isWatchingPlayer = false;
            }
            s.PlayFromStart();
        }
    }

    /// <summary>Puts a running animation back to its start point (an animation event may call it); a parked one stays.</summary>
    public void SetToStart()
    {
        if (!isWatchingPlayer) PlayFromStart();
    }

    private void PlayFromStart()
    {
        if (animator == null) return;
        var a = animator!;
        var state = a.GetCurrentStateName(0);
        if (state.Length > 0) a.Play(state, 0, startAnimationAt);
    }

    private void SetOthersActive(bool value)
    {
        foreach (var o in otherObjects)
            if (o != null) o!.SetActive(value);
    }

    internal static void ResetStatics() => _restartPass = 0;
}
