/*
 * Fills a scene with overlapping tiles from two texture pages plus one text, then measures it in
 * three passes. The first runs whole frames, the second calls only the render step and counts
 * bytes, and the third repeats that step against a clock. The exit code depends on the render-only
 * bytes alone; the whole-frame figure is just printed.
 */
using System.Numerics;
using TileOrchard.Engine;

// Idle board of 300 sprites on a headless host that draws every frame: after a warm-up, how many bytes
// does one frame allocate on the main thread? The render path should add nothing.
const int SpriteCount = 300;
const int WarmupFrames = 120;
const int MeasuredFrames = 600;

using var host = new HeadlessHost { RenderFrames = true };
var rt = host.Runtime;
rt.CreateObject("Main Camera").AddComponent<Camera>().OrthographicSize = 9.6f;

var pages = new[] { new TextureHandle(100, 2048, 2048), new TextureHandle(101, 2048, 2048) };
var sprites = new List<Sprite>();
// Even sprites use the first page and odd ones the second, so consecutive tiles switch texture,
// except where index 20 wraps to 0.
for (int i = 0; i < 21; i++)
    sprites.Add(new Sprite($"{i + 1}", pages[i % 2 == 0 ? 0 : 1], new RectF((i % 8) * 160, (i / 8) * 160, 160, 160),
        new Vector2(0.5f, 0.5f), Vector4.Zero, 100));
var panel = new Sprite("panel", pages[1], new RectF(0, 1600, 300, 200), new Vector2(0.5f, 0.5f), new Vector4(40, 40, 40, 40), 100);

rt.Build(() =>
{
    for (int i = 0; i < SpriteCount; i++)
    {
        // Cells repeat every 63 tiles, so up to five share one, each on a different floor: tiles 2
        // and 65 both get x 2, y 0, but floors 2 and 0.
        int floor = i % 5, x = i % 7, y = (i / 7) % 9;
        var go = rt.CreateObject($"tile{i}");
        go.Transform.LocalPosition = new Vector3(1.2f * x - 3.6f, 1.2f * y - 4.8f, 800 - i);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprites[i % sprites.Count];
        sr.SortingLayerName = $"Floor{floor + 1}";
        // x stays below the row step of 20, so rows never interleave: x 2, y 5 gives 302.
        sr.SortingOrder = x - 20 * y + 400;
        if (i % 25 == 0)
        {
            sr.Sprite = panel;
            sr.DrawMode = SpriteDrawMode.Sliced;
            sr.Size = new Vector2(4, 2);
        }
    }
    var score = rt.CreateObject("score").AddComponent<WorldText>();
    score.Text = "+30";
    score.SortingLayerName = "Effect";
});

for (int i = 0; i < WarmupFrames; i++) host.Frame();

long before = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < MeasuredFrames; i++) host.Frame();
long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;

var renderer = host.Renderer;
before = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < MeasuredFrames; i++) rt.Render(renderer);
long renderBytes = GC.GetAllocatedBytesForCurrentThread() - before;

// Timed in its own pass, so the stopwatch object stays out of renderBytes.
var watch = System.Diagnostics.Stopwatch.StartNew();
for (int i = 0; i < MeasuredFrames; i++) rt.Render(renderer);
double renderMs = watch.Elapsed.TotalMilliseconds / MeasuredFrames;

Console.WriteLine($"renderables visible: {rt.Rendering.VisibleCount}, draw calls: {rt.Rendering.DrawCalls}, triangles: {rt.Rendering.Triangles}");
Console.WriteLine($"Tick+Render: {frameBytes / (double)MeasuredFrames:F1} bytes/frame over {MeasuredFrames} frames");
Console.WriteLine($"Render only: {renderBytes / (double)MeasuredFrames:F1} bytes/frame over {MeasuredFrames} frames, {renderMs:F3} ms/frame");
return renderBytes == 0 ? 0 : 1;
