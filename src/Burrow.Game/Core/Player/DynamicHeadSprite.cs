using System.Globalization;

namespace Burrow.Game.Core.Player;

/// <summary>
/// Shows the chosen head: each of the four heads has a sprite sheet at a resource path, loaded when the head changes;
/// an animation picks the frame through <see cref="floatIndex"/>. Optionally a held item takes a frame of the same sheet.
/// </summary>
public sealed class DynamicHeadSprite : Component
{
    public string[] url = ["", "", "", ""];
    public float floatIndex;
    public bool replaceWeapon;
    public SpriteRenderer? weapon;
    public int weaponIndex = 24;
    public Look.SetLightness? lightnessController;
    public Sprite[] sprites = [];
    public int previousIndex = -1;

    public static int headIndex { get; private set; }
    public static readonly List<DynamicHeadSprite> allScript = [];
    private SpriteRenderer? _renderer;

    protected override void OnCreate()
    {
        _renderer = GetComponent<SpriteRenderer>();
        allScript.Add(this);
        for (int i = 0; i < url.Length; i++)
        {
            if (string.IsNullOrEmpty(url[i])) Log.Error("url is missing", this);
            else if (Resources.LoadSprites(url[i]).Length == 0) Log.Error("no sprites could be loaded from \"" + url[i] + "\"", this);
        }
    }

    protected override void OnFirstFrame()
    {
        EnableLightness();
        previousIndex = -1;
        ReloadSprites();
    }

    private void EnableLightness()
    {
        if (lightnessController == null) return;
        lightnessController!.showWarning = false;
        lightnessController.enabled = true;
    }

    public void ReloadSprites()
    {
        if (replaceWeapon)
        {
            // Without a held item's renderer there is nothing to clear or fill.
            if (weapon == null) Log.Error("weapon is null\t", this);
            else weapon!.sprite = null;
        }
        string path = headIndex >= 0 && headIndex < url.Length ? url[headIndex] : "";
        sprites = string.IsNullOrEmpty(path) ? [] : Resources.LoadSprites(path);
        if (sprites.Length > 0 && _renderer != null)
        {
            _renderer!.sprite = sprites[0];
            // The frame shown is the first now: the next frame's pick must compare against it, not the old head's.
            previousIndex = 0;
        }
        if (replaceWeapon && weapon != null && weaponIndex >= 0 && weaponIndex < sprites.Length) weapon!.sprite = sprites[weaponIndex];
        EnableLightness();
    }

    protected override void OnFrame()
    {
        int i = (int)MathF.Round(floatIndex, MidpointRounding.ToEven);
        if (i < 0 || i >= sprites.Length || i == previousIndex || _renderer == null) return;
        _renderer!.sprite = sprites[i];
        previousIndex = i;
    }

    protected override void OnDestroyed() => allScript.Remove(this);

    public static void SetHeadIndex(int value)
    {
        if (value < 0 || value > 3)
        {
            Log.Error("invalid parameter");
            return;
        }
        headIndex = value;
        for (int i = 0; i < allScript.Count; i++) allScript[i].ReloadSprites();
        if (allScript.Count == 0) Log.Warning(allScript.Count.ToString(CultureInfo.InvariantCulture) + " DynamicHeadSprite component founded");
    }

    internal static void ResetStatics()
    {
        headIndex = 0;
        allScript.Clear();
    }
}
