using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Menu;

// The menu's level list on a headless host that draws every frame: how many cells does scrolling the whole
// list make, and, once they exist, how many bytes does a frame of scrolling allocate (tick and draw)?
const float StepPerFrame = 60f;

using var host = new HeadlessHost { RenderFrames = true };
var rt = host.Runtime;
Config.Init(rt);
GameBootstrap.Install(rt);
rt.Scenes.LoadScene(SceneFlow.MENU);
for (int i = 0; i < 90; i++) host.Frame();
var menu = MenuManager.instance!;
menu.TouchLevel();
var list = menu.levelPopup!;
for (int i = 0; i < 90; i++) host.Frame();

int ScrollThrough(float dy)
{
    int frames = 0;
    float end = list.Scroll.Content!.Size.Y;
    for (float y = 0; y <= end && frames < 10000; y += Math.Abs(dy), frames++)
    {
        list.ScrollBy(dy);
        host.Frame();
    }
    return frames;
}

int madeFirst = list.grid.CreatedCells;
ScrollThrough(StepPerFrame);   // to the far end: every cell the list will ever need is made on this pass
ScrollThrough(-StepPerFrame);  // and back
int made = list.grid.CreatedCells;

long before = GC.GetAllocatedBytesForCurrentThread();
int measured = ScrollThrough(StepPerFrame) + ScrollThrough(-StepPerFrame);
long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

before = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < 200; i++) { list.ScrollBy(i % 2 == 0 ? 0.5f : -0.5f); host.Frame(); }
long still = GC.GetAllocatedBytesForCurrentThread() - before;
Console.WriteLine($"scrolling within a row: {still / 200.0:F1} bytes/frame");
Console.WriteLine($"levels: {list.Levels.Count}, cells in sight: {list.grid.VisibleCells.Count}, cells made at opening: {madeFirst}, after scrolling the whole list twice: {made}");
Console.WriteLine($"scrolling: {bytes / (double)measured:F1} bytes/frame over {measured} frames (tick + draw)");
return bytes == 0 ? 0 : 1;
