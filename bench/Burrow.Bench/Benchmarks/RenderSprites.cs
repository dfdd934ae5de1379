/*
 * Measures sprite rendering in two stages over one scene. Run first times RenderSystem building
 * its sorted lists with no window, then opens a desktop window on the same loop and times whole
 * frames, in which the sprites also move. The list figures are reported before the window is
 * tried, so a machine without a display still gets them. BuildScene makes the camera, a texture
 * page drawn in code and the sprites, which Drifter keeps within the view.
 */
using System.Numerics;
using Burrow.Engine;
using Burrow.Engine.Raylib;

namespace Burrow.Bench.Benchmarks;

/// <summary>
/// 2,000 moving 32-pixel sprites from one texture page at 1280x720: the frame time in the window (run it under a
/// virtual screen: <c>LP_NUM_THREADS=8 xvfb-run -a dotnet run -c Release --project bench/Burrow.Bench -- render-sprites</c>)
/// and the draw batches a frame, plus the cost of building the sorted lists alone.
/// </summary>
public sealed class RenderSprites : IBenchmark
{
    public string name => "render-sprites";
    public string description => "2,000 moving 32 px sprites from one texture page at 1280x720 in the window: frame time and draw batches";

    private const int Sprites = 2000;
    private const int Frames = 600;
    private const int Cell = 32;
    private const int PageCells = 8;

    private sealed class Drifter : Component
    {
        public Vector3 velocity;
        protected internal override void OnFrame()
        {
            var p = transform.localPosition + velocity * Time.deltaTime;
            // The turn comes after the move, so a sprite may lie one step outside, at most 0.033
            // units at speed 2 and 1/60 s. The next step must be as long to bring it back in, or
            // the speed would flip again; the fixed frame time in Run sees to that.
            if (p.X < -8.5f || p.X > 8.5f) velocity.X = -velocity.X;
            if (p.Y < -4.8f || p.Y > 4.8f) velocity.Y = -velocity.Y;
            transform.localPosition = p;
        }
    }

    private static void BuildScene()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        // A half height of 5 puts 10 units on 720 pixels, 72 pixels a unit. The sprites are made
        // with the same 72, so a 32-pixel cell covers 32 screen pixels; change one and the other
        // must follow.
        cam.orthographicSize = 5f;
        cam.backgroundColor = new Color(0.1f, 0.12f, 0.2f, 1f);

        // One page of 8x8 cells, each its own colour with a transparent border.
        var page = new Texture2D(Cell * PageCells, Cell * PageCells) { name = "page" };
        for (int cy = 0; cy < PageCells; cy++)
            for (int cx = 0; cx < PageCells; cx++)
            {
                // Red and green reach 228 at index 7 and blue falls from 200 to 130, so the byte
                // casts never overflow.
                var c = new Color32((byte)(60 + cx * 24), (byte)(60 + cy * 24), (byte)(200 - cx * 10), 255);
                for (int y = 2; y < Cell - 2; y++)
                    for (int x = 2; x < Cell - 2; x++) page.SetPixel(cx * Cell + x, cy * Cell + y, c);
            }
        page.Apply();
        var sprites = new Sprite[PageCells * PageCells];
        // The index runs along the rows of the page: sprite 10 is column 2, row 1, so its
        // rectangle starts at 64, 32.
        for (int i = 0; i < sprites.Length; i++)
            sprites[i] = new Sprite(page, new Rect(i % PageCells * Cell, i / PageCells * Cell, Cell, Cell), new Vector2(0.5f, 0.5f), 72f);

        // A fixed seed gives the same scene on each run. Places and speeds draw from one sequence,
        // so an extra draw in the loop changes every sprite after it.
        GameRandom.Seed(7);
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("S" + i);
            go.transform.position = new Vector3(GameRandom.Range(-8.5f, 8.5f), GameRandom.Range(-4.8f, 4.8f), GameRandom.Range(-1f, 1f));
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprites[i % sprites.Length];
            // Three sorting orders and random depths give the sort real work, while the shared
            // page means that no sprite needs a change of texture.
            r.sortingOrder = i % 3;
            go.AddComponent<Drifter>().velocity = new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-2f, 2f), 0f);
        }
    }

    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        BuildScene();
        var system = RenderSystem.For(host.loop);

        // The lists alone, as a headless run builds them.
        int buildWarm = WarmUp.UntilStable(() => system.Build(), maxFrames: 5000);
        // Only Build runs here, with no host step between calls, so the sprites stand still and
        // the time holds no component work.
        var (build, allocated) = Measured.Frames(Frames, () => system.Build());
        report.Figure("build-ms-per-frame", BenchStats.Median(build), "ms", "0.000");
        report.Figure("build-bytes-per-frame", (double)allocated / Frames, "B", "0.##");
        report.Figure("build-warm-up-frames", buildWarm, "frames", "0");
        report.Figure("model-batches-per-frame", system.frame.CountBatches(), "batches", "0");

        // With vsync and pacing off, a frame's time is its work and not a wait for the display.
        var options = new DesktopOptions { vsync = false, pace = false, resizable = false, fixedFrameTime = 1f / 60f };
        using var desktop = DesktopHost.TryOpen(host.loop, options, out var error);
        // Having no window is an expected outcome, not a failure: the reason is printed and the
        // window figures are left out of the report.
        if (desktop is null)
        {
            Console.WriteLine("render-sprites: no window (" + error + "); window figures skipped");
            return;
        }
        int warm = WarmUp.UntilStable(() => desktop.Frame(host), maxFrames: 3000);
        var (times, frameBytes) = Measured.Frames(Frames, () => desktop.Frame(host));
        // The count of the last measured frame, not an average; sprites move, so other frames may
        // differ.
        int batches = desktop.renderer.lastBatchCount;
        report.Figure("ms-per-frame", BenchStats.Median(times), "ms", "0.000");
        // Of 600 sorted times this picks index 593, which leaves six frames at least as slow.
        report.Figure("p99-ms-per-frame", BenchStats.Percentile(times, 99), "ms", "0.000");
        report.Figure("batches-per-frame", batches, "batches", "0");
        report.Figure("items-per-frame", desktop.renderer.lastItemCount, "items", "0");
        report.Figure("bytes-per-frame", (double)frameBytes / Frames, "B", "0.##");
        report.Figure("warm-up-frames", warm, "frames", "0");
    }
}
