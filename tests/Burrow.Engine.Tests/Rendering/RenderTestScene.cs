/*
 * Builds the cameras, plain textures and sprites that the rendering tests share, and reads back
 * the names of what was drawn. The builders create live objects in the current scene, so a host
 * must exist first.
 */
namespace Burrow.Engine.Tests.Rendering;

/// <summary>Shared fixture pieces: a host, a camera and sprites on plain textures.</summary>
internal static class RenderTestScene
{
    public static Camera MainCamera(Vector3 position, bool orthographic = false, float size = 5f)
    {
        // The tag is what lets Camera.main find this camera.
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = size;
        return cam;
    }

    public static Texture2D Solid(int w, int h, Color32 c, string name = "tex")
    {
        var t = new Texture2D(w, h) { name = name };
        t.Fill(c);
        t.Apply();
        return t;
    }

    public static SpriteRenderer Sprite(string name, Vector3 position, Texture2D texture, int order = 0, string layer = "Default")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
        r.sortingOrder = order;
        r.sortingLayerName = layer;
        return r;
    }

    public static List<string> DrawnNames(DrawList list)
    {
        var names = new List<string>();
        // List order is drawing order. Each item's source must be a Component, since a null or any
        // other object makes this throw.
        for (int i = 0; i < list.Count; i++) names.Add(((Component)list[i].source!).name);
        return names;
    }
}
