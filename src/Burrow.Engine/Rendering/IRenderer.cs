namespace Burrow.Engine;

/// <summary>Something that adds draw items: particle systems, UI, debug drawing. Register with <see cref="RenderSystem.AddSource"/>.</summary>
public interface IDrawSource
{
    /// <summary>Adds this frame's world-space items seen by <paramref name="camera"/> (cull with <see cref="Camera.IsVisible"/>).</summary>
    void CollectDrawItems(Camera camera, DrawList list) { }

    /// <summary>Adds screen-space items, in pixels from the bottom-left, drawn over every camera.</summary>
    void CollectOverlayItems(DrawList list) { }
}

/// <summary>A full-screen effect on a camera's object: called after the camera's items are drawn.</summary>
public interface IImageEffect
{
    /// <summary>Adds passes to <paramref name="chain"/>; adding none leaves the picture as it is.</summary>
    void OnRenderImage(ImageEffectChain chain);
}

/// <summary>The passes over a camera's finished picture, in order; each draws the picture so far through a material.</summary>
public sealed class ImageEffectChain
{
    private readonly List<Material?> _passes = [];

    public Camera camera { get; internal set; } = null!;
    public int Count => _passes.Count;
    /// <summary>The material of a pass; null copies the picture unchanged.</summary>
    public Material? this[int i] => _passes[i];

    public void Blit(Material? material) => _passes.Add(material);

    /// <summary>Passes the picture on unchanged.</summary>
    public void Copy() => _passes.Add(null);

    internal void Clear() => _passes.Clear();
}

/// <summary>What one camera draws this frame.</summary>
public sealed class CameraView
{
    public Camera camera { get; internal set; } = null!;
    public DrawList items { get; } = new();
    public ImageEffectChain effects { get; } = new();
    public Matrix4x4 worldToCamera { get; internal set; }
    public Matrix4x4 projection { get; internal set; }
    /// <summary>World to clip space (row vectors: <c>clip = world * viewProjection</c>).</summary>
    public Matrix4x4 viewProjection { get; internal set; }
    /// <summary>Where it draws on its target, in pixels from the bottom-left.</summary>
    public Rect pixelRect { get; internal set; }
    public RenderTexture? target { get; internal set; }
    public CameraClearFlags clearFlags { get; internal set; }
    public Color backgroundColor { get; internal set; }
}

/// <summary>Everything to draw this frame: the camera views in drawing order, then the screen overlay.</summary>
public sealed class RenderFrame
{
    internal readonly List<CameraView> views = [];
    public IReadOnlyList<CameraView> cameras => views;
    public DrawList overlay { get; } = new();
    public int screenWidth { get; internal set; }
    public int screenHeight { get; internal set; }

    public int CountBatches()
    {
        int n = overlay.CountBatches();
        foreach (var v in views) n += v.items.CountBatches() + v.effects.Count;
        return n;
    }
}

/// <summary>Draws a built frame. The desktop backend draws through the GPU; headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    void DrawFrame(RenderFrame frame);
}

public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer instance = new();
    public void DrawFrame(RenderFrame frame) { }
}
