namespace Burrow.Game.Screens;

/// <summary>
/// A volume slider of the pause panel (music, or effects with <see cref="isMusic"/> off), dragged by a finger or the
/// mouse. While the panel is open the live volume of its channel stays at 0; the chosen value is applied and saved
/// when the game resumes.
/// </summary>
public sealed class MusicSlider : Component
{
    public bool isMusic = true;
    /// <summary>The knob.</summary>
    public RectTransform? button;
    /// <summary>Extra grab margin around the slider, in its own units.</summary>
    public float margin = 20f;
    /// <summary>The knob's inertia divisor when it was not grabbed on its own position.</summary>
    public float sliderInertia = 4f;
    public Color pressedColor = Color.white;
    /// <summary>Steps per full range.</summary>
    public int precision = 20;
    public float preciseClickedTreshold = 0.08f;
    public float width;
    public float height;
    public Image? buttonImage;
    public bool inAction;
    public int actualFingerId;
    public float sliderValue;
    public float actualSliderValue;
    public bool preciseClicked;
    private float prevSliderValue = float.NegativeInfinity;

    private const float PreciseInertia = 1.75f;
    private Transform? _transform;

    // Every slider of the scene: at the resume all of them write their volumes before anything is saved.
    private static readonly List<MusicSlider> Sliders = [];

    protected override void OnCreate()
    {
        _transform = transform;
        var rt = GetComponent<RectTransform>();
        if (rt == null) Log.Error("the slider's RectTransform is missing", this);
        else
        {
            var r = rt!.rect;
            width = r.width;
            height = r.height;
        }
        if (button != null) buttonImage = button!.GetComponent<Image>();
        Sliders.Add(this);
    }

    protected override void OnDestroyed() => Sliders.Remove(this);

    protected override void OnFirstFrame()
    {
        if (Missing.Check(PauseScript.instance, nameof(PauseScript))) PauseScript.instance!.resumeEvent += OnResume;
    }

    // The chosen volumes become live and are saved. All sliders write first, so the save never sees the other
    // channel still silenced for the panel (which would mark the volumes as changed when they were not).
    private void OnResume(object? sender, EventArgs e)
    {
        var audio = AudioController.instance;
        if (!Missing.Check(audio, nameof(AudioController))) return;
        foreach (var s in Sliders)
            if (s != null) s.ApplyVolume(audio!);
        audio!.SaveValues();
    }

    private void ApplyVolume(AudioController audio)
    {
        if (isMusic) audio.SetMusicVolume(sliderValue);
        else audio.SetFxVolume(sliderValue);
    }

    protected override void OnEnable()
    {
        if (AudioController.instance != null) ReadVolume();
        else StartRoutine(ReadVolumeWhenReady());
    }

    private System.Collections.IEnumerator ReadVolumeWhenReady()
    {
        while (AudioController.instance == null) yield return null;
        ReadVolume();
    }

    // Opening the panel: the knob jumps to the current volume and the channel goes silent until the resume.
    private void ReadVolume()
    {
        var audio = AudioController.instance!;
        sliderValue = ToGrid(isMusic ? audio.musicVolume : audio.fxVolume);
        prevSliderValue = sliderValue;
        if (isMusic) audio.SetMusicVolume(0f);
        else audio.SetFxVolume(0f);
        actualSliderValue = sliderValue;
    }

    /// <summary>round(value × precision) / precision, halves to the even step.</summary>
    public float ToGrid(float value)
    {
        if (precision <= 0) return value;
        return MathF.Round(value * precision, MidpointRounding.ToEven) / precision;
    }

    protected override void OnFrame()
    {
        if (_transform == null) return;
        var pos = _transform!.position;
        var scale = _transform.lossyScale;
        var touches = DeviceInput.touches;

        if (!inAction) Grab(touches, pos, scale);
        if (inAction) Drag(touches, pos, scale);
        MoveKnob();
    }

    private void Grab(ReadOnlySpan<Touch> touches, Vector3 pos, Vector3 scale)
    {
        foreach (var t in touches)
        {
            if (t.phase != TouchPhase.Began) continue;
            if (TryGrab(t.position, pos, scale))
            {
                actualFingerId = t.fingerId;
                return;
            }
        }
        if (touches.Length == 0 && DeviceInput.GetMouseButtonDown(0)) TryGrab(DeviceInput.mousePosition, pos, scale);
    }

    private bool TryGrab(Vector2 at, Vector3 pos, Vector3 scale)
    {
        if (!(MathF.Abs(at.X - pos.X) < (margin + width / 2f) * scale.X)) return false;
        if (!(MathF.Abs(at.Y - pos.Y) < (margin + height / 2f) * scale.Y)) return false;
        inAction = true;
        if (buttonImage != null) buttonImage!.color = pressedColor;
        preciseClicked = MathF.Abs(actualSliderValue - ValueAt(at.X, pos, scale)) < preciseClickedTreshold;
        return true;
    }

    private float ValueAt(float x, Vector3 pos, Vector3 scale) => (x - pos.X) / (width * scale.X) + 0.5f;

    private void Drag(ReadOnlySpan<Touch> touches, Vector3 pos, Vector3 scale)
    {
        foreach (var t in touches)
        {
            if (t.fingerId != actualFingerId) continue;
            SetValue(t.position.X, pos, scale);
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) Release();
            break;
        }
        if (touches.Length != 0) return;
        if (DeviceInput.GetMouseButton(0)) SetValue(DeviceInput.mousePosition.X, pos, scale);
        if (DeviceInput.GetMouseButtonUp(0)) Release();
    }

    private void SetValue(float x, Vector3 pos, Vector3 scale)
    {
        sliderValue = ToGrid(Math.Clamp(ValueAt(x, pos, scale), 0f, 1f));
        prevSliderValue = sliderValue;
    }

    private void Release()
    {
        inAction = false;
        if (buttonImage != null) buttonImage!.color = Color.white;
        preciseClicked = false;
        // The pause's own effect sounds follow the effects slider at once; the music waits for the resume.
        if (!isMusic && Missing.Check(AudioController.instance, nameof(AudioController))) AudioController.instance!.SetPauseFxVolume(sliderValue);
    }

    // Per frame, not per second: the knob eases the same at any time scale (it moves while the game is paused).
    private void MoveKnob()
    {
        float k = preciseClicked ? PreciseInertia : sliderInertia;
        actualSliderValue += (sliderValue - actualSliderValue) / k;
        if (MathF.Abs(actualSliderValue - sliderValue) < preciseClickedTreshold) preciseClicked = true;
        if (button != null) button!.localPosition = new Vector3((actualSliderValue - 0.5f) * width, 0f, 0f);
    }

    /// <summary>Editor-time check of the scene data; the running game never calls it.</summary>
    public void ErrCheck()
    {
        if (button == null) Log.Error("button parameter is null", this);
        else if (button!.GetComponent<Image>() == null) Log.Error("Image is missing", button.gameObject);
        if (margin < -float.Epsilon) Log.Error("margin is smaller than 0", this);
        if (sliderInertia < 1f - float.Epsilon) Log.Error("sliderInertia is smaller than 1", this);
    }

    internal static void ResetStatics() => Sliders.Clear();
}
