namespace Burrow.Game.Screens;

/// <summary>The distance counter of a run: up to four digit images, off until the run starts, flown out at death.</summary>
public sealed class HudScoreScript : Component, IPreparedAtLoad
{
    public static HudScoreScript? instance => SceneSingleton<HudScoreScript>.instance;

    /// <summary>Resource path of the digit sprites; sprite d shows the digit d.</summary>
    public string _numbers = "ARTASSETS/numbers";
    public List<Sprite> numbers = [];
    public Animator? animator;
    public Image? numb0;
    public Image? numb1;
    public Image? numb2;
    public Image? numb3;

    protected override void OnCreate()
    {
        numbers = new List<Sprite>(Resources.LoadSprites(_numbers));
        if (numbers.Count < 10) Log.Error("'" + _numbers + "' holds " + numbers.Count + " digit sprites; the counter needs 10", this);
        SceneSingleton<HudScoreScript>.Claim(this, SecondCopy.Replace);
        gameObject.SetActive(false);
        AppControl.onGameOverScene += OnGameOverScene;
    }

    // The game-over screen opens above the run: the counter's fly-out would cross it.
    private void OnGameOverScene(object? sender, EventArgs e) => gameObject.SetActive(false);

    protected override void OnDestroyed() => SceneSingleton<HudScoreScript>.Release(this);

    private readonly EventHandler _onPlayerDie;
    private readonly Action _restAnimator;
    private DeathControl? _deathHeard;
    private bool _firstFrameSeen;

    // The handlers are made with the component: showing the counter in play makes none.
    public HudScoreScript()
    {
        _onPlayerDie = OnPlayerDie;
        _restAnimator = RestAnimator;
    }

    // The counter's first frame comes in play, when the run starts: its death handler is added with the scene instead
    // (adding one allocates), and it acts only from that first frame on, as when it was added there.
    public void PrepareAtLoad() => HearDeath(DeathControl.instance);

    protected override void OnFirstFrame()
    {
        _firstFrameSeen = true;
        var death = DeathControl.instance;
        if (death != null && ReferenceEquals(death, _deathHeard)) return;
        if (Missing.Check(death, nameof(DeathControl))) HearDeath(death);
    }

    private void HearDeath(DeathControl? death)
    {
        if (death == null || ReferenceEquals(death, _deathHeard)) return;
        death!.onPlayerDie += _onPlayerDie;
        _deathHeard = death;
    }

    private void OnPlayerDie(object? sender, EventArgs e)
    {
        if (_firstFrameSeen) TurnOff();
    }

    /// <summary>Shows the counter for a new run; its fly-in animator rests after two seconds.</summary>
    public static void TurnOn()
    {
        if (!Missing.Check(instance, nameof(HudScoreScript))) return;
        var hud = instance!;
        hud.gameObject.SetActive(true);
        hud.StartDelayed(2f, hud._restAnimator);
    }

    private void RestAnimator()
    {
        if (animator != null) animator!.enabled = false;
    }

    /// <summary>Flies the counter out.</summary>
    public void TurnOff()
    {
        if (animator == null) return;
        animator!.enabled = true;
        animator.SetTrigger("turnOff");
    }

    protected override void OnFrame()
    {
        if (numbers.Count < 10) return;
        var game = GameControl.instance;
        int n = game != null ? (int)MathF.Floor(game!.scoreDistance) : 0;
        if (n < 0) n = 0;
        Show(numb0, true, n % 10);
        Show(numb1, n > 9, n / 10 % 10);
        Show(numb2, n > 99, n / 100 % 10);
        Show(numb3, n >= 1000, n / 1000 % 10);
    }

    private void Show(Image? image, bool on, int digit)
    {
        if (image == null) return;
        image!.enabled = on;
        if (on) image.sprite = numbers[digit];
    }

    /// <summary>Editor-time check of the scene data; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (numb0 == null) Log.Error("numb0 is null", this);
        if (numb1 == null) Log.Error("numb1 is null", this);
        if (numb2 == null) Log.Error("numb2 is null", this);
        if (numb3 == null) Log.Error("numb3 is null", this);
        if (animator == null) Log.Error("amimator is null", this);
    }
}
