using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Burrow.Engine.Color;
using ETexture = Burrow.Engine.Texture;
using ETexture2D = Burrow.Engine.Texture2D;
using ERenderTexture = Burrow.Engine.RenderTexture;
using EShader = Burrow.Engine.Shader;
using RColor = Raylib_cs.Color;
using RShader = Raylib_cs.Shader;
using RTexture2D = Raylib_cs.Texture2D;

namespace Burrow.Engine.Raylib;

/// <summary>
/// Draws the render system's frame through raylib: each camera's items as quads, triangles, strips and text in 3D through
/// the camera's own view and projection (set straight into rlgl, so the game's +x right, +y up, +z away frame needs no
/// flipping), one raylib batch per run of equal material, texture and property set; image effects through render
/// textures; then the screen overlay in pixels. Textures are uploaded from <see cref="ETexture2D"/> when their
/// version changes. Needs an open window.
/// With <see cref="overlapPresent"/> a frame is handed to the GL at the end of <see cref="DrawFrame"/> and shown at the
/// start of the next: a GL that draws on the processor fills it on its own threads while the game makes the next frame.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // Handles remember their renderer: a texture drawn by an earlier window (a closed GL context) is uploaded afresh.
    private sealed class GpuTexture
    {
        public RaylibRenderer? owner;
        public RTexture2D texture;
        public int version = -1;
    }

    private sealed class GpuTarget
    {
        public RaylibRenderer? owner;
        public RenderTexture2D target;
        public int version = -1;
    }

    private sealed class GpuShader
    {
        public RaylibRenderer? owner;
        public RShader shader;
        public bool valid;
        public readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
        public int[] propertyLocations = [];
        public int timeLocation = -1;
    }

    private readonly List<GpuTarget> _targets = [];
    private readonly List<GpuShader> _shaders = [];

    // Handles made with the renderer, for the textures first drawn in play: the handle a texture's first draw takes
    // (in a level, on the first reach of a stretch) is made here rather than then.
    private const int TexturesAhead = 128;
    private readonly List<GpuTexture> _textures = new(TexturesAhead);
    private readonly Stack<GpuTexture> _spareTextures = MakeSpareTextures();

    private static Stack<GpuTexture> MakeSpareTextures()
    {
        var spare = new Stack<GpuTexture>(TexturesAhead);
        for (int i = 0; i < TexturesAhead; i++) spare.Push(new GpuTexture());
        return spare;
    }

    private RenderTexture2D _effectA, _effectB;
    private int _effectW, _effectH;
    // The scene at the screen's size when that differs from the window's (a lowered resolution), shown scaled up.
    private RenderTexture2D _scene;
    private bool _useScene;
    private string? _screenshotPath;
    private bool _disposed;
    // A frame drawn and handed to the GL but not yet shown.
    private bool _unshown;

    // The batch being filled.
    private Material? _batchMaterial;
    private ETexture? _batchTexture;
    private MaterialPropertyBlock? _batchProperties;
    private bool _batchOpen;
    // The batch hides what is under it: drawn with blending off (a processor-drawn frame saves reading the target back).
    private bool _batchOpaque;
    // The rlgl primitive open inside the batch (-1: none), so runs of quads share one Begin/End.
    private int _mode = -1;
    private int _sinceCheck;

    /// <summary>Batches (material, texture, property-set runs and effect passes) the last frame drew.</summary>
    public int lastBatchCount { get; private set; }
    /// <summary>Items the last frame drew.</summary>
    public int lastItemCount { get; private set; }
    /// <summary>Where the last screenshot went, once written.</summary>
    public string? lastScreenshot { get; private set; }

    /// <summary>
    /// Shows each frame at the start of the next <see cref="DrawFrame"/> (or at <see cref="Present"/>) rather than at its
    /// end. Input is still polled at the end of each frame, so the next frame's update sees the same input.
    /// </summary>
    public bool overlapPresent { get; set; }

    /// <summary>Shows a frame drawn but held back by <see cref="overlapPresent"/>; nothing otherwise.</summary>
    public void Present()
    {
        if (!_unshown) return;
        _unshown = false;
        if (!_disposed && IsWindowReady()) SwapScreenBuffer();
    }

    /// <summary>Writes the next drawn frame to a PNG file (before it is shown).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void DrawFrame(RenderFrame frame)
    {
        if (_disposed || !IsWindowReady()) return;
        Present();
        lastBatchCount = 0;
        lastItemCount = 0;
        BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Clear(new RColor(0, 0, 0, 255));
        int sw = Math.Max(1, frame.screenWidth), sh = Math.Max(1, frame.screenHeight);
        _useScene = sw != GetScreenWidth() || sh != GetScreenHeight();
        if (_useScene)
        {
            if (_scene.Id == 0 || _scene.Texture.Width != sw || _scene.Texture.Height != sh)
            {
                if (_scene.Id != 0) UnloadRenderTexture(_scene);
                _scene = LoadRenderTexture(sw, sh);
            }
            BeginTextureMode(_scene);
            Clear(new RColor(0, 0, 0, 255));
            EndTextureMode();
        }

        for (int i = 0; i < frame.cameras.Count; i++) DrawCamera(frame.cameras[i]);
        DrawOverlay(frame);
        if (_useScene)
        {
            Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
            Blit(_scene.Texture, null, 0, 0, sw, sh);
            lastBatchCount++;
        }

        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreen(path);
        }
        if (overlapPresent && GlDirect.FlushCommands())
        {
            // What raylib's end of drawing does after the swap: the input the next frame reads.
            _unshown = true;
            PollInputEvents();
        }
        else EndDrawing();
    }

    // ---- cameras ----

    private void DrawCamera(CameraView view)
    {
        bool effects = view.effects.Count > 0;
        int tw, th;
        RenderTexture2D? target = null;
        bool window = false;
        if (view.target is { } rt)
        {
            target = Target(rt);
            tw = rt.width;
            th = rt.height;
        }
        else if (_useScene)
        {
            target = _scene;
            tw = _scene.Texture.Width;
            th = _scene.Texture.Height;
        }
        else
        {
            window = true;
            tw = GetRenderWidth();
            th = GetRenderHeight();
        }
        // Pixel rectangles are in screen units; the framebuffer may be larger on high-DPI screens.
        float sx = window ? (float)tw / Math.Max(1, Screen.width) : 1f;
        float sy = window ? (float)th / Math.Max(1, Screen.height) : 1f;
        var pr = view.pixelRect;
        int vx = (int)MathF.Round(pr.x * sx), vy = (int)MathF.Round(pr.y * sy);
        int vw = Math.Max(1, (int)MathF.Round(pr.width * sx)), vh = Math.Max(1, (int)MathF.Round(pr.height * sy));

        if (effects)
        {
            EnsureEffectTargets(tw, th);
            BeginTextureMode(_effectA);
            // The effect picture starts from what the target holds, so depth-only cameras still stack.
            Clear(new RColor(0, 0, 0, 0));
        }
        else if (target is { } t) BeginTextureMode(t);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(vx, vy, vw, vh);
        if (view.clearFlags == CameraClearFlags.SolidColor || effects)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
            var bg = view.clearFlags == CameraClearFlags.SolidColor ? view.backgroundColor : EColor.clear;
            Clear(ToRaylib(bg));
            Rlgl.DisableScissorTest();
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        DrawItems(view.items);
        EndBatch();
        Rlgl.DrawRenderBatchActive();

        if (effects)
        {
            EndTextureMode();
            ApplyEffects(view, target, vx, vy, vw, vh);
        }
        else if (target is not null) EndTextureMode();
        RestoreScreenMatrices();
    }

    private void ApplyEffects(CameraView view, RenderTexture2D? finalTarget, int vx, int vy, int vw, int vh)
    {
        var src = _effectA;
        var dst = _effectB;
        int n = view.effects.Count;
        for (int i = 0; i < n; i++)
        {
            bool last = i == n - 1;
            if (last)
            {
                if (finalTarget is { } ft) BeginTextureMode(ft);
            }
            else
            {
                BeginTextureMode(dst);
                Clear(new RColor(0, 0, 0, 0));
            }
            if (last) Rlgl.Viewport(vx, vy, vw, vh);
            else Rlgl.Viewport(vx, vy, vw, vh);
            Blit(src.Texture, view.effects[i], vx, vy, vw, vh);
            if (!last || finalTarget is not null) EndTextureMode();
            lastBatchCount++;
            (src, dst) = (dst, src);
        }
        if (finalTarget is null) RestoreScreenMatrices();
    }

    /// <summary>Draws the camera's rectangle of <paramref name="source"/> over the whole viewport through a material.</summary>
    private void Blit(RTexture2D source, Material? material, int vx, int vy, int vw, int vh)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var gpu = material is null ? null : ShaderFor(material.shader);
        if (gpu is not null && gpu.valid)
        {
            BeginShaderMode(gpu.shader);
            SetUniforms(gpu, material!, null);
        }
        float u0 = (float)vx / source.Width, v0 = (float)vy / source.Height;
        float u1 = (float)(vx + vw) / source.Width, v1 = (float)(vy + vh) / source.Height;
        Rlgl.SetTexture((uint)source.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (gpu is not null && gpu.valid) EndShaderMode();
    }

    private void EnsureEffectTargets(int w, int h)
    {
        if (_effectW == w && _effectH == h && _effectA.Id != 0) return;
        if (_effectA.Id != 0) UnloadRenderTexture(_effectA);
        if (_effectB.Id != 0) UnloadRenderTexture(_effectB);
        _effectA = LoadRenderTexture(w, h);
        _effectB = LoadRenderTexture(w, h);
        _effectW = w;
        _effectH = h;
    }

    private static void RestoreScreenMatrices()
    {
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    // ---- the overlay, in screen pixels from the bottom-left ----

    private void DrawOverlay(RenderFrame frame)
    {
        if (frame.overlay.Count == 0) return;
        int w = Math.Max(1, frame.screenWidth), h = Math.Max(1, frame.screenHeight);
        if (_useScene)
        {
            BeginTextureMode(_scene);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.Viewport(0, 0, w, h);
        }
        else Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        var pixels = Matrix4x4.CreateScale(2f / w, 2f / h, -1f / 1000f) * Matrix4x4.CreateTranslation(-1f, -1f, 0f);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pixels));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        DrawItems(frame.overlay);
        EndBatch();
        Rlgl.DrawRenderBatchActive();
        if (_useScene) EndTextureMode();
    }

    // ---- items ----

    private void DrawItems(DrawList list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var d = ref list[i];
            lastItemCount++;
            switch (d.kind)
            {
                case DrawKind.Quad:
                    Begin(d);
                    Quad(d);
                    break;
                case DrawKind.Mesh:
                    Begin(d);
                    MeshTriangles(d);
                    break;
                case DrawKind.Line:
                    Begin(d);
                    Line(d);
                    break;
                case DrawKind.Text:
                    EndBatch();
                    Text(d);
                    break;
            }
        }
    }

    /// <summary>Starts a new batch when the item's material, texture, property set or opacity differ from the open one.</summary>
    private void Begin(in DrawItem d)
    {
        bool opaque = DrawList.IsOpaque(in d);
        if (_batchOpen && ReferenceEquals(d.material, _batchMaterial) && ReferenceEquals(d.texture, _batchTexture) &&
            ReferenceEquals(d.properties, _batchProperties) && opaque == _batchOpaque)
            return;
        EndBatch();
        _batchOpen = true;
        _batchOpaque = opaque;
        if (opaque) Rlgl.DisableColorBlend();
        _batchMaterial = d.material;
        _batchTexture = d.texture;
        _batchProperties = d.properties;
        lastBatchCount++;
        var shader = d.material.shader;
        if (!shader.isBuiltIn)
        {
            var gpu = ShaderFor(shader);
            if (gpu is not null && gpu.valid)
            {
                BeginShaderMode(gpu.shader);
                SetUniforms(gpu, d.material, d.properties);
            }
        }
        Rlgl.SetTexture(TextureId(d.texture, d.properties));
    }

    private void Mode(DrawMode mode, int vertices)
    {
        // The batch buffer holds thousands of quads: check its room now and then, not at every quad.
        if (++_sinceCheck >= 256)
        {
            _sinceCheck = 0;
            Rlgl.CheckRenderBatchLimit(vertices * 256);
        }
        if (_mode == (int)mode) return;
        if (_mode >= 0) Rlgl.End();
        Rlgl.Begin(mode);
        _mode = (int)mode;
    }

    private void EndMode()
    {
        if (_mode < 0) return;
        Rlgl.End();
        _mode = -1;
    }

    private void EndBatch()
    {
        EndMode();
        if (!_batchOpen) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        EndShaderMode();
        if (_batchOpaque) Rlgl.EnableColorBlend();
        _batchOpaque = false;
        _batchOpen = false;
        _batchMaterial = null;
        _batchTexture = null;
        _batchProperties = null;
    }

    private uint TextureId(ETexture? texture, MaterialPropertyBlock? properties)
    {
        if (texture is null && properties is not null && properties.TryGetTexture(EShader.MainTex, out var t)) texture = t;
        return texture switch
        {
            ETexture2D t2 => (uint)Upload(t2).Id,
            ERenderTexture rt => (uint)Target(rt).Texture.Id,
            _ => Rlgl.GetTextureIdDefault(),
        };
    }

    private static void Vertex(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Quad(in DrawItem d)
    {
        Mode(DrawMode.Quads, 4);
        SetColor(d.color);
        var r = d.rect;
        var uv = d.uv;
        // Counter-clockwise from the bottom-left, as seen from the camera.
        Vertex(d.matrix, r.xMin, r.yMin, uv.xMin, uv.yMin);
        Vertex(d.matrix, r.xMax, r.yMin, uv.xMax, uv.yMin);
        Vertex(d.matrix, r.xMax, r.yMax, uv.xMax, uv.yMax);
        Vertex(d.matrix, r.xMin, r.yMax, uv.xMin, uv.yMax);
    }

    private void MeshTriangles(in DrawItem d)
    {
        var mesh = d.mesh!;
        var v = mesh.vertices;
        var uv = mesh.uv;
        var c = mesh.colors;
        var t = mesh.triangles;
        var tint = d.color;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Mode(DrawMode.Triangles, 3);
            for (int k = 0; k < 3; k++)
            {
                int j = t[i + k];
                SetColor(c[j] * tint);
                var p = Vector3.Transform(v[j], d.matrix);
                Rlgl.TexCoord2f(uv[j].X, uv[j].Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
    }

    private void Line(in DrawItem d)
    {
        var pts = d.points!;
        float half = d.width * 0.5f;
        for (int i = 0; i + 1 < d.pointCount; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var dir = MathUtil.SafeNormalize(new Vector2(b.X - a.X, b.Y - a.Y));
            var n = new Vector3(-dir.Y * half, dir.X * half, 0f);
            Mode(DrawMode.Quads, 4);
            SetColor(d.color);
            var p0 = a - n; var p1 = b - n; var p2 = b + n; var p3 = a + n;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        }
    }

    private void Text(in DrawItem d)
    {
        if (string.IsNullOrEmpty(d.text) || d.fontSize <= 0f) return;
        int start = Math.Clamp(d.textStart, 0, d.text.Length);
        int length = d.textLength > 0 ? Math.Min(d.textLength, d.text.Length - start) : d.text.Length - start;
        if (length <= 0) return;
        var font = TextMetrics.font;
        lastBatchCount++;
        float px = TextMetrics.pixelSize;
        float spacing = TextMetrics.Spacing(px);
        Span<byte> utf8 = stackalloc byte[TextMetrics.MaxBytes];
        int n = TextMetrics.Encode(d.text.AsSpan(start, length), utf8);
        fixed (byte* p = utf8)
        {
            var size = MeasureTextEx(font, (sbyte*)p, px, spacing);
            float s = d.fontSize / px;
            // raylib lays text out in pixels with y down; the item's space has y up and a line d.fontSize high.
            var r = d.rect;
            var anchor = new Vector3(r.x + d.pivot.X * r.width, r.y + d.pivot.Y * r.height, 0f);
            var m = Matrix4x4.CreateScale(s, -s, 1f) * Matrix4x4.CreateTranslation(anchor) * d.matrix;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
            DrawTextEx(font, (sbyte*)p, new Vector2(-d.pivot.X * size.X, -(1f - d.pivot.Y) * size.Y), px, spacing, ToRaylib(d.color));
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void Clear(RColor c)
    {
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        if (!GlDirect.ClearColor()) Rlgl.ClearScreenBuffers();
    }

    private static void SetColor(EColor c)
    {
        var r = ToRaylib(c);
        Rlgl.Color4ub(r.R, r.G, r.B, r.A);
    }

    public static RColor ToRaylib(EColor c)
    {
        var b = c.ToColor32();
        return new RColor(b.r, b.g, b.b, b.a);
    }

    // ---- textures ----

    private RTexture2D Upload(ETexture2D t)
    {
        if (t.nativeHandle is not GpuTexture gpu || gpu.owner != this)
        {
            gpu = _spareTextures.Count > 0 ? _spareTextures.Pop() : new GpuTexture();
            gpu.owner = this;
            t.nativeHandle = gpu;
            _textures.Add(gpu);
        }
        if (gpu.version == t.version) return gpu.texture;
        if (t.isUnloaded)
        {
            if (gpu.texture.Id != 0) UnloadTexture(gpu.texture);
            gpu.texture = default;
            gpu.version = t.version;
            return gpu.texture;
        }
        var handle = GCHandle.Alloc(t.pixels, GCHandleType.Pinned);
        try
        {
            void* data = (void*)handle.AddrOfPinnedObject();
            if (gpu.texture.Id != 0 && gpu.texture.Width == t.width && gpu.texture.Height == t.height && gpu.texture.Mipmaps == 1)
                UpdateTexture(gpu.texture, data);
            else
            {
                if (gpu.texture.Id != 0) UnloadTexture(gpu.texture);
                uint id = Rlgl.LoadTexture(data, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu.texture = new RTexture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            if (t.mipChain)
            {
                var tex = gpu.texture;
                GenTextureMipmaps(ref tex);
                gpu.texture = tex;
            }
        }
        finally { handle.Free(); }
        SetTextureFilter(gpu.texture, t.filterMode == FilterMode.Point ? TextureFilter.Point : gpu.texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(gpu.texture, t.wrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        gpu.version = t.version;
        return gpu.texture;
    }

    private RenderTexture2D Target(ERenderTexture rt)
    {
        if (rt.nativeHandle is not GpuTarget gpu || gpu.owner != this)
        {
            gpu = new GpuTarget { owner = this };
            rt.nativeHandle = gpu;
            _targets.Add(gpu);
        }
        if (gpu.version != rt.version)
        {
            if (gpu.target.Id != 0) UnloadRenderTexture(gpu.target);
            gpu.target = rt.isReleased ? default : LoadRenderTexture(rt.width, rt.height);
            if (gpu.target.Id != 0)
            {
                SetTextureFilter(gpu.target.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                SetTextureWrap(gpu.target.Texture, rt.wrapMode == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            }
            gpu.version = rt.version;
        }
        return gpu.target;
    }

    /// <summary>Reads a render texture back into main memory (rows from the bottom, as textures keep them).</summary>
    public ETexture2D ReadPixels(ERenderTexture rt)
    {
        var target = Target(rt);
        var image = LoadImageFromTexture(target.Texture);
        try
        {
            var colors = LoadImageColors(image);
            var result = new ETexture2D(rt.width, rt.height) { name = rt.name };
            var px = result.pixels;
            for (int i = 0; i < px.Length; i++) px[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            UnloadImageColors(colors);
            result.Apply();
            return result;
        }
        finally { UnloadImage(image); }
    }

    // ---- shaders ----

    private GpuShader? ShaderFor(EShader shader)
    {
        if (shader.isBuiltIn) return null;
        if (shader.nativeHandle is GpuShader existing && existing.owner == this) return existing;
        var gpu = new GpuShader { owner = this };
        shader.nativeHandle = gpu;
        _shaders.Add(gpu);
        nint vs = shader.vertexSource is null ? 0 : Marshal.StringToCoTaskMemUTF8(shader.vertexSource);
        nint fs = shader.fragmentSource is null ? 0 : Marshal.StringToCoTaskMemUTF8(shader.fragmentSource);
        try { gpu.shader = LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs); }
        finally
        {
            if (vs != 0) Marshal.FreeCoTaskMem(vs);
            if (fs != 0) Marshal.FreeCoTaskMem(fs);
        }
        gpu.valid = gpu.shader.Id != 0 && gpu.shader.Id != Rlgl.GetShaderIdDefault() && IsShaderValid(gpu.shader);
        if (!gpu.valid)
        {
            shader.isSupported = false;
            Log.Error("Shader " + shader.name + " did not compile; drawing with the default instead");
            return gpu;
        }
        // A sampler named after the main texture takes the sprite's texture, like texture0.
        if (gpu.shader.Locs[(int)ShaderLocationIndex.MapAlbedo] < 0)
            gpu.shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = GetShaderLocation(gpu.shader, EShader.MainTex);
        gpu.timeLocation = GetShaderLocation(gpu.shader, EShader.TimeProperty);
        var props = shader.properties;
        gpu.propertyLocations = new int[props.Count];
        for (int i = 0; i < props.Count; i++)
            gpu.propertyLocations[i] = props[i].name == EShader.MainTex ? -1 : GetShaderLocation(gpu.shader, props[i].name);
        return gpu;
    }

    private void SetUniforms(GpuShader gpu, Material material, MaterialPropertyBlock? overrides)
    {
        if (gpu.timeLocation >= 0) SetShaderValue(gpu.shader, gpu.timeLocation, Time.time, ShaderUniformDataType.Float);
        var props = material.shader.properties;
        int slot = 1;
        for (int i = 0; i < props.Count && i < gpu.propertyLocations.Length; i++)
        {
            int loc = gpu.propertyLocations[i];
            if (loc < 0) continue;
            var p = props[i];
            switch (p.type)
            {
                case ShaderPropertyType.Float:
                    // A value nobody set is the uniform's start value, never what the last draw with this shader left.
                    if (!((overrides is not null && overrides.TryGetFloat(p.name, out var f)) || material.values.TryGetFloat(p.name, out f))) f = 0f;
                    SetShaderValue(gpu.shader, loc, f, ShaderUniformDataType.Float);
                    break;
                case ShaderPropertyType.Color:
                    if (!((overrides is not null && overrides.TryGetColor(p.name, out var c)) || material.values.TryGetColor(p.name, out c))) c = default;
                    SetShaderValue(gpu.shader, loc, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
                    break;
                case ShaderPropertyType.Texture:
                    ETexture2D? t = null;
                    if (overrides is not null && overrides.TryGetTexture(p.name, out var ot)) t = ot;
                    else if (material.values.TryGetTexture(p.name, out var mt)) t = mt;
                    if (t is not null)
                    {
                        var gt = Upload(t);
                        Rlgl.ActiveTextureSlot(slot);
                        Rlgl.EnableTexture((uint)gt.Id);
                        Rlgl.SetUniformSampler(loc, (uint)gt.Id);
                        Rlgl.ActiveTextureSlot(0);
                        slot++;
                    }
                    break;
            }
        }
    }

    // ---- screenshots ----

    private void SaveScreen(string path)
    {
        var image = LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (ExportImage(image, path)) lastScreenshot = path;
            else Log.Error("Could not write the screenshot " + path);
        }
        finally { UnloadImage(image); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsWindowReady()) return;
        foreach (var t in _textures)
            if (t.texture.Id != 0) UnloadTexture(t.texture);
        foreach (var t in _targets)
            if (t.target.Id != 0) UnloadRenderTexture(t.target);
        foreach (var s in _shaders)
            if (s.valid) UnloadShader(s.shader);
        if (_effectA.Id != 0) UnloadRenderTexture(_effectA);
        if (_effectB.Id != 0) UnloadRenderTexture(_effectB);
        if (_scene.Id != 0) UnloadRenderTexture(_scene);
        _textures.Clear();
        _targets.Clear();
        _shaders.Clear();
    }
}
