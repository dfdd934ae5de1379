using System.Collections;

namespace Burrow.Game.Screens;

/// <summary>
/// What the two title-sequence skip buttons share: a tap anywhere shows the button, it fades in, stays until a few
/// seconds after the tap and fades out; a press runs the skip once and the button never comes back. Never offered
/// on the first app start after installation. All times are scaled, so the button freezes while the game is paused.
/// </summary>
public abstract class MainMenuSkipButton : Component
{
    public MainMenu? mainMenuInstance;
    public Image? button;
    public float timeToLive = 3f;
    public float fadeInDuration = 1f;
    public float fadeOutDuraion = 1f;
    public bool isActivated;
    public bool isPressed;
    public float fade;
    public float activatedTime;

    protected override void OnFirstFrame()
    {
        if (button != null) button!.gameObject.SetActive(false);
    }

    /// <summary>Whether this button may be offered now, beyond the shared rules.</summary>
    protected virtual bool CanShow() => true;

    protected override void OnFrame()
    {
        bool touched = DeviceInput.GetMouseButton(0) || DeviceInput.touchCount > 0;
        if (AppControl.isFirstSession == false && CanShow() && !isPressed && !isActivated && touched)
        {
            isActivated = true;
            activatedTime = Time.time;
        }
        if (isActivated)
        {
            if (fade >= 1f - float.Epsilon && Time.time > activatedTime + timeToLive) isActivated = false;
            else
            {
                if (fade < 1f - float.Epsilon)
                {
                    if (fade <= float.Epsilon) ShowButton(true);
                    fade += Time.deltaTime / fadeInDuration;
                    if (fade >= 1f - float.Epsilon) fade = 1f;
                    Paint();
                }
                return;
            }
        }
        if (fade > float.Epsilon)
        {
            fade -= Time.deltaTime / fadeOutDuraion;
            if (fade <= float.Epsilon)
            {
                fade = 0f;
                isActivated = false;
                ShowButton(false);
            }
            Paint();
        }
    }

    private void Paint()
    {
        if (button != null) button!.color = new Color(1f, 1f, 1f, fade);
    }

    protected void ShowButton(bool on)
    {
        if (button != null) button!.gameObject.SetActive(on);
    }

    /// <summary>The button's press: runs the skip once.</summary>
    public void SkipPress()
    {
        if (!isPressed) StartRoutine(Skip(1f));
        isPressed = true;
    }

    /// <summary>An animation event: the button is no longer offered.</summary>
    public void DisableSkip()
    {
        isActivated = false;
        isPressed = true;
    }

    protected abstract IEnumerator Skip(float d);
}
