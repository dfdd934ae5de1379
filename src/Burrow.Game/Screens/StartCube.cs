/*
 * Alternates between an animated cube and a set of band renderers: OnStartBandAnimation hides the
 * cube and enables the bands, and OnEndBandAnimation does the reverse. StartFullAnimation, run by
 * the title button or a direct call, sends the title out and triggers the animator on this
 * component's own object.
 */
namespace Burrow.Game.Screens;

/// <summary>The cube animation's bands and title; its events come from the scene's animations.</summary>
public sealed class StartCube : Component
{
    public List<SpriteRenderer> bands = [];
    public Animator? cubeAnimator;
    public Animator? titleAnimator;

    protected override void OnFrame()
    {
        if (VirtualInput.GetButtonDown(ButtonNames.TitleCubeStart)) StartFullAnimation();
    }

    public void OnStartBandAnimation()
    {
        if (cubeAnimator != null)
        {
            var cube = cubeAnimator!.GetComponentInChildren<Cube>(true);
            if (cube != null) cube.Restart();
            cubeAnimator.transform.rotation = MathUtil.FromEuler(new Vector3(-180f, 0f, 0f));
            cubeAnimator.gameObject.SetActive(false);
        }
        SetBands(true);
    }

    public void OnEndBandAnimation()
    {
        if (cubeAnimator != null)
        {
            // The cube's object was deactivated when the bands started, so it is activated first;
            // an animator on an inactive object cannot play the trigger.
            cubeAnimator!.gameObject.SetActive(true);
            cubeAnimator.SetTrigger("start");
        }
        SetBands(false);
    }

    public void TitleIn()
    {
        if (titleAnimator != null) titleAnimator!.SetBool("in", true);
    }

    public void StartFullAnimation()
    {
        if (titleAnimator != null)
        {
            titleAnimator!.SetBool("inmediateOut", true);
            titleAnimator.SetBool("in", false);
        }
        var own = GetComponent<Animator>();
        if (own != null) own.SetTrigger("start");
    }

    /// <summary>
    /// Empty entries in the list are skipped.
    /// </summary>
    private void SetBands(bool on)
    {
        foreach (var b in bands)
            if (b != null) b.enabled = on;
    }
}
