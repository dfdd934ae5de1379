/*
 * Draws a parallax sky with a fixed row of tiles whose sprites are swapped as it scrolls. OnCreate
 * checks the settings, builds the tiles and derives each zone's right edge; OnFirstFrame then
 * loads the sheets, selects zone 0 and reads the two level lines. After that OnLateFrame adds the
 * sky's own world movement to locPosition, has UpdateBackground pick the zone for the camera's x,
 * and places the row from leftIndex and BandPosition. Within the class only SetBackground changes
 * the zone, the sheet and backgroundDisabled, which RefreshSprites and OnLateFrame obey.
 */
using System.Globalization;
using Burrow.Game.Camera;
using Burrow.Game.Controls;
using Burrow.Game.DevTools;

namespace Burrow.Game.Look;

/// <summary>
/// The far sky: a row of tiles under the camera that scrolls at a fraction of the camera's speed and shows consecutive
/// sprites of a sky sheet. It rides between two level lines by the camera's height, counters the camera's tilt and
/// the terrain roll, and switches sheet, lightness or a plain colour by the camera's x. Scrolling never makes objects:
/// when a tile's width has passed, the tiles take the next sprites by index.
/// </summary>
public sealed class SkyScript : Component
{
    public const string MaxLineTag = "background_world_max";
    public const string MinLineTag = "background_world_min";

    [Serializable]
    public sealed class SkyBackground
    {
        public float leftPosition = float.NegativeInfinity;
        public bool solidColor;
        public Sprite? backgroundSprite;
        public Color backgroundColor = Color.black;
        public float minSourceY;
        public float maxSourceY;
        public float lightness;
        public float brightness = 1f;
        /// <summary>
        /// Derived in OnCreate from the next zone's leftPosition, so zones meet without gaps; the
        /// last one stays open to positive infinity.
        /// </summary>
        public float rightPosition { get; internal set; } = float.PositiveInfinity;
    }

    /// <summary>
    /// Tiles scrolled per world unit of the sky's x movement, because locPosition counts tiles: at
    /// 0.5, moving 10 units scrolls 5 tiles.
    /// </summary>
    public float xMultiplier = 0.5f;
    public Vector2 tiltRotateMultiplier = Vector2.One;
    public Vector2 tiltPositionRatio = Vector2.One;
    public Engine.Camera? camera;
    public GameObject? skyElement;
    public GyroscopeHandler? gyroscopeHandler;
    public string backgroundFolder = "ARTASSETS/BACKGROUNDS/";
    public float cameraDefaultZ = -16f;
    public float backgroundZoom = 1f;
    public int levelOfDetail = 3;
    public bool rotateBackground = true;
    public List<SkyBackground> backgrounds = [];

    public readonly List<SpriteRenderer> spriteRendererList = [];
    public Sprite[] spriteList = [];
    public readonly List<SetLightness> setLightnessList = [];
    public int amount;
    public float spriteWidth, spriteHeight;
    /// <summary>
    /// Scroll position in tile widths, not world units; it may be negative.
    /// </summary>
    public float locPosition;
    public Vector3 prevPosition;
    /// <summary>
    /// Sheet index shown by the first tile before wrapping. OnLateFrame keeps it within 1 of the
    /// scroll position, so the row is never shifted by more than one tile width.
    /// </summary>
    public int leftIndex;
    /// <summary>
    /// Starts outside the list so that the first SetBackground(0) is not dismissed as "already
    /// shown".
    /// </summary>
    public int backgroundIndex = int.MaxValue;
    public List<Vector3> background_max_points = [];
    public List<Vector3> background_min_points = [];
    /// <summary>
    /// One cache per line, passed by reference to the lookup, so reading one line does not disturb
    /// the other's cache.
    /// </summary>
    public int getBackgroundMaxIndexCache, getBackgroundMinIndexCache;
    public float backgroundStartDistance;
    public bool backgroundDisabled;
    /// <summary>
    /// Stays false until OnFirstFrame has read both lines; BandPosition answers 0 until then.
    /// </summary>
    private bool _linesUsable;

    /// <summary>
    /// Bad settings are only logged here and the component keeps running, which is why later
    /// methods check for missing objects and empty lists again.
    /// </summary>
    protected override void OnCreate()
    {
        if (backgrounds == null || backgrounds.Count == 0)
        {
            Log.Error("'backgrounds' is empty", this);
            backgrounds = [];
        }
        for (int i = 0; i < backgrounds.Count; i++)
        {
            var b = backgrounds[i];
            string at = "backgrounds[" + I(i) + "]";
            if (i == 0 && !float.IsNegativeInfinity(b.leftPosition)) Log.Error("backgrounds[0].leftPosition is not '-Infinity'", this);
            // The negated comparison reports equal positions and NaN as well as falling ones;
            // UpdateBackground walks the list on the assumption that it ascends.
            if (i > 0 && !(b.leftPosition > backgrounds[i - 1].leftPosition))
                Log.Error(at + ".leftPosition is smaller than backgrounds[" + I(i - 1) + "].leftPosition", this);
            if (b.maxSourceY < b.minSourceY + float.Epsilon) Log.Error(at + ".maxSourceY must be larger than " + at + ".minSourceY", this);
            if (!b.solidColor && b.backgroundSprite == null) Log.Error(at + ".backgroundSprite is missing", this);
        }
        if (camera == null) Log.Error("camera is null", this);
        if (gyroscopeHandler == null) Log.Error("gyroscopeHandler is null", this);
        if (skyElement == null)
        {
            Log.Error("skyElement is null", this);
        }
        else
        {
            var templateRenderer = skyElement!.GetComponent<SpriteRenderer>();
            if (templateRenderer == null) Log.Error("SpriteRender is missing", skyElement);
            if (skyElement.GetComponent<SetLightness>() == null) Log.Error("SetLightness is missing", skyElement);
            if (templateRenderer != null) BuildTiles(templateRenderer!);
        }
        backgroundStartDistance = transform.localPosition.Z;
        for (int i = 0; i < backgrounds.Count; i++)
            backgrounds[i].rightPosition = i + 1 < backgrounds.Count ? backgrounds[i + 1].leftPosition : float.PositiveInfinity;
    }

    /// <summary>
    /// The template itself becomes tile 0 and the copies follow under the same parent. Width and
    /// height are measured first because both the tile count and the spacing depend on them.
    /// </summary>
    private void BuildTiles(SpriteRenderer template)
    {
        var sprite = template.sprite;
        if (sprite == null)
        {
            Log.Error("the sky tile has no sprite to measure", skyElement);
            return;
        }
        // Tiles overlap by one pixel so no seam opens between them.
        spriteWidth = (sprite.rect.width - 1f) / sprite.pixelsPerUnit;
        spriteHeight = sprite.rect.height / sprite.pixelsPerUnit;
        amount = TileCount(Screen.width / (float)Math.Max(1, Screen.height), spriteWidth, spriteHeight);
        var parent = skyElement!.transform.parent;
        spriteRendererList.Add(template);
        for (int i = 1; i < amount; i++)
        {
            var copy = Instantiate(skyElement, parent);
            copy.name = skyElement.name + " " + I(i);
            spriteRendererList.Add(copy.GetComponent<SpriteRenderer>()!);
        }
        for (int i = 0; i < spriteRendererList.Count; i++)
        {
            var t = spriteRendererList[i].transform;
            // Centres the row on the parent: with 6 tiles the centres run from -2.5 to 2.5 tile
            // widths.
            t.localPosition = new Vector3((i + 0.5f - amount * 0.5f) * spriteWidth, 0f, 0f);
            var sl = spriteRendererList[i].GetComponent<SetLightness>();
            if (sl != null) setLightnessList.Add(sl!);
        }
    }

    /// <summary>Enough tiles to cover a screen of <paramref name="screenAspect"/>, and four more to scroll into.</summary>
    public static int TileCount(float screenAspect, float tileWidth, float tileHeight) =>
        (int)MathF.Ceiling(screenAspect / (tileWidth / tileHeight)) + 4;

    // Every background's sheet, read before the run: a zone change mid-run then reads no file and makes no path.
    private Sprite[]?[] _sheets = [];

    /// <summary>
    /// Keeps _sheets parallel to backgrounds; a plain colour or a missing texture leaves null at
    /// its index, and SetBackground then does without a held sheet.
    /// </summary>
    private void HoldSheets()
    {
        _sheets = new Sprite[]?[backgrounds.Count];
        for (int i = 0; i < backgrounds.Count; i++)
        {
            var b = backgrounds[i];
            var tex = !b.solidColor && b.backgroundSprite != null ? b.backgroundSprite!.texture : null;
            if (tex != null) _sheets[i] = Resources.LoadSprites(backgroundFolder + tex!.name);
        }
    }

    /// <summary>
    /// The sheets must be held before SetBackground(0), which would otherwise load its own, and
    /// leftIndex must be set before it because it refreshes the tiles from that index.
    /// </summary>
    protected override void OnFirstFrame()
    {
        HoldSheets();
        prevPosition = transform.position;
        locPosition = prevPosition.X * xMultiplier;
        // Rounding leaves the scroll position at most half a tile from leftIndex, so the row
        // starts near its centre.
        leftIndex = (int)MathF.Round(locPosition, MidpointRounding.ToEven);
        SetBackground(0);
        RefreshSprites(leftIndex);

        var container = CameraLineContainerScript.instance;
        if (container == null) Log.Error("lineContainer is null", this);
        background_max_points = ReadCameraLines(MaxLineTag, container != null ? container!.transform : null, true);
        background_min_points = ReadCameraLines(MinLineTag, container != null ? container!.transform : null, true);
        // A failed pass is logged and ends the refinement; the lines keep the points from the
        // passes that succeeded.
        try
        {
            for (int i = 0; i < levelOfDetail; i++)
            {
                background_max_points = IncreaseLevelOfDetail(background_max_points);
                background_min_points = IncreaseLevelOfDetail(background_min_points);
            }
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message, this);
        }
        _linesUsable = background_max_points.Count >= 2 && background_min_points.Count >= 2;
        // Fewer than two nodes make no band: the sky then holds at the top of its range instead of dividing by nothing.
        if (!_linesUsable) Log.Error("the sky's lines need two nodes each ('" + MaxLineTag + "', '" + MinLineTag + "'); the sky stays at minSourceY", this);
    }

    /// <summary>The level line of <paramref name="tag"/> read as the camera's lines are.</summary>
    public static List<Vector3> ReadCameraLines(string tag, Transform? lineContainer, bool destroyOriginal) =>
        GameControl.ReadCameraLines(tag, lineContainer, destroyOriginal);

    /// <summary>One refinement pass: midpoints put in, inner points eased toward their neighbours.</summary>
    public static List<Vector3> IncreaseLevelOfDetail(List<Vector3> points) => GameControl.MakeItSmoother(points);

    public float GetBackgroundMax(float x) => CameraLine.GetValue(background_max_points, x, ref getBackgroundMaxIndexCache, true);

    public float GetBackgroundMin(float x) => CameraLine.GetValue(background_min_points, x, ref getBackgroundMinIndexCache, true);

    public void SetLightnessBrightness(float lightness, float brightness)
    {
        for (int i = 0; i < setLightnessList.Count; i++)
            if (setLightnessList[i] != null) setLightnessList[i].SetValues(lightness, brightness, 0f);
    }

    public void RefreshSprites(int leftIndex)
    {
        int n = spriteList.Length;
        if (backgroundDisabled || n == 0) return;
        // Lifts a negative index by enough whole sheets to reach 0 or more, since % would keep the
        // sign. With 4 sprites, -5 gains 8 and becomes 3, and -4 gains 4 and becomes 0.
        if (leftIndex < 0) leftIndex += ((-leftIndex + n - 1) / n) * n;
        for (int i = 0; i < spriteRendererList.Count; i++)
            spriteRendererList[i].sprite = spriteList[(leftIndex + i) % n];
    }

    /// <summary>
    /// Walks from the current zone to the one that holds x, usually without a step. An x exactly on
    /// a border stays in the current zone, so the choice does not flip there.
    /// </summary>
    public void UpdateBackground(float x, float y, float z)
    {
        if (backgrounds.Count == 0) return;
        // Brings the starting value int.MaxValue, or an index left over from a longer list, into
        // range before it is used.
        int index = Math.Clamp(backgroundIndex, 0, backgrounds.Count - 1);
        while (index < backgrounds.Count - 1 && x > backgrounds[index].rightPosition) index++;
        while (index > 0 && x < backgrounds[index].leftPosition) index--;
        if (index != backgroundIndex) SetBackground(index);
    }

    public void SetBackground(int index)
    {
        if (index < 0 || index >= backgrounds.Count)
        {
            Log.Error("backgrounds[" + I(index) + "] is missing", this);
            return;
        }
        // Makes repeated calls free, but also means that edits to the current zone's settings do
        // not show until another zone has been selected.
        if (index == backgroundIndex) return;
        var b = backgrounds[index];
        if (b.solidColor)
        {
            if (!backgroundDisabled) ShowTiles(false);
            backgroundDisabled = true;
            if (camera != null)
            {
                camera!.clearFlags = CameraClearFlags.SolidColor;
                camera.backgroundColor = b.backgroundColor;
            }
        }
        else
        {
            if (backgroundDisabled) ShowTiles(true);
            // Must be cleared before RefreshSprites below, which does nothing while the sky is
            // disabled.
            backgroundDisabled = false;
            var tex = b.backgroundSprite != null ? b.backgroundSprite!.texture : null;
            if (tex == null)
            {
                string text = "backgrounds[" + I(index) + "].backgroundSprite.texture is null";
                DebugTexts.AddDebugLog(text);
                Log.Message(text, this);
            }
            else
            {
                // A held sheet is reused unless its texture has been unloaded, in which case it is
                // read again. The length test comes first so that an empty sheet is never indexed.
                var sheet = index < _sheets.Length && _sheets[index] is { } held && (held.Length == 0 || !held[0].texture.isUnloaded)
                    ? held
                    : Resources.LoadSprites(backgroundFolder + tex.name);
                if (sheet.Length == 0) Log.Error("no sprites in the sky sheet \"" + backgroundFolder + tex.name + "\"; the tiles keep theirs", this);
                else spriteList = sheet;
            }
            RefreshSprites(leftIndex);
            SetLightnessBrightness(b.lightness, b.brightness);
            if (camera != null) camera!.clearFlags = CameraClearFlags.Depth;
        }
        backgroundIndex = index;
    }

    private void ShowTiles(bool on)
    {
        for (int i = 0; i < spriteRendererList.Count; i++) spriteRendererList[i].gameObject.SetActive(on);
    }

    /// <summary>
    /// Runs in the late step and reads the camera's position there. Without a CameraMovement it
    /// returns before prevPosition is stored, so the movement missed is added on the next frame
    /// that has one.
    /// </summary>
    protected override void OnLateFrame()
    {
        var cm = CameraMovement.instance;
        if (cm == null) return;
        var camTransform = cm!.transform;
        var c = camTransform.position;
        var w = cm.worldPosition;
        float d = cm.target != null ? cm.target!.GetCameraDistance() : 0f;

        // prevPosition was stored after last frame's own placement, so this difference holds only
        // movement from outside, not the sky's own shift. It also runs under a plain colour, so
        // the scroll position stays current while the tiles are hidden.
        locPosition += (transform.position.X - prevPosition.X) * xMultiplier;
        UpdateBackground(w.X, w.Y, w.Z);
        if (!backgroundDisabled && backgrounds.Count > 0)
        {
            var b = backgrounds[backgroundIndex];
            // A distance of 0 would divide the look-at offset by nothing: the offset then counts for nothing.
            float invD = MathF.Abs(d) > float.Epsilon ? 1f / -d : 0f;
            // The look-at offset is added in tiles: with d = 10, a ratio of 1 and w.X 2 units
            // beyond c.X, invD is -0.1 and pos rises by 0.2.
            float pos = locPosition - (w.X - c.X) * invD * tiltPositionRatio.X;
            while (pos > leftIndex + 1) RefreshSprites(++leftIndex);
            while (pos < leftIndex - 1) RefreshSprites(--leftIndex);
            float t = BandPosition(w.X, w.Y);
            // Each step of leftIndex moves the sprites one tile over and the row one width back,
            // so the picture does not jump. With leftIndex 2 and pos 3.2, leftIndex becomes 3 and
            // the shift goes from -1.2 to -0.2 widths.
            float x = -spriteWidth * (pos - leftIndex);
            float y = (b.maxSourceY - b.minSourceY) * t + b.minSourceY + (w.Y - c.Y) * invD * tiltPositionRatio.Y;
            float theta = CameraMovement.GetCameraTerrainRotate();
            // Turns the offset by -theta, the same angle the row gets below, so that scrolling
            // runs along the turned row. Both parts must be computed from the old x and y, hence
            // the tuple.
            if (rotateBackground)
            {
                float r = theta * MathF.PI / 180f;
                float cos = MathF.Cos(r), sin = MathF.Sin(r);
                (x, y) = (cos * x + sin * y, -sin * x + cos * y);
            }
            // Offsets the camera's own z movement: at zoom 1, a camera going from -16 to -20 puts
            // the sky 4 further away in local z.
            float z = backgroundStartDistance - (c.Z - cameraDefaultZ) * backgroundZoom;
            transform.localPosition = new Vector3(x, y, z);
            var camAngles = camTransform.localEulerAngles;
            var own = transform.localEulerAngles;
            // Angles are made signed before scaling: 350 counts as -10, so a multiplier of 0.5
            // gives 5 rather than -175.
            transform.localEulerAngles = new Vector3(-Signed(camAngles.X) * tiltRotateMultiplier.Y, -Signed(camAngles.Y) * tiltRotateMultiplier.X,
                rotateBackground ? -theta : own.Z);
        }
        // Has to follow the placement above, or the next frame would count the sky's own shift as
        // scrolling.
        prevPosition = transform.position;
    }

    /// <summary>0 with the camera at the upper line, 1 at the lower one, limited to 0..1.</summary>
    public float BandPosition(float x, float y)
    {
        if (!_linesUsable) return 0f;
        float max = GetBackgroundMax(x), min = GetBackgroundMin(x);
        float span = max - min;
        if (MathF.Abs(span) < float.Epsilon) return 0f;
        // With the upper line at 10 and the lower at 0, a y of 7.5 gives 0.25; beyond either line
        // the result holds at 0 or 1.
        return Math.Clamp(1f - (y - min) / span, 0f, 1f);
    }

    /// <summary>An angle in -180..180.</summary>
    public static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
