namespace Burrow.Engine;

/// <summary>Base of the textures a draw can sample: images in main memory and render targets.</summary>
public abstract class Texture
{
    public string name { get; set; } = "";
    public int width { get; protected set; }
    public int height { get; protected set; }
    /// <summary>Goes up at every change a backend must see (new pixels, new size, unload).</summary>
    public int version { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode wrapMode { get; set; } = WrapMode.Clamp;
    /// <summary>A backend's handle for its copy (the backend owns it).</summary>
    public object? nativeHandle { get; set; }

    public Vector2 texelSize => new(1f / width, 1f / height);

    public override string ToString() => name;
}

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}
