/*
 * Checks that a fed key press is seen in the next frame and no other, and that a press fed while
 * input is off is lost, not kept for later.
 */
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Hosting;

public class KeyQueueTests
{
    private sealed class EscapeProbe : Component
    {
        /// <summary>
        /// The test compares the whole list, so an extra sighting fails it just as a missing one
        /// does.
        /// </summary>
        public readonly List<int> Frames = new();
        protected internal override void Update()
        {
            if (Runtime.Input.GetKeyDown(Key.Escape)) Frames.Add(Runtime.Time.FrameCount);
        }
    }

    [Fact]
    public void A_press_belongs_to_the_next_frame_only_and_is_dropped_while_input_is_off()
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("p").AddComponent<EscapeProbe>();
        host.Frame();                        // frame 1
        host.Runtime.Input.FeedKey(Key.Escape);
        host.Frames(2);                      // frame 2 sees it, frame 3 does not
        host.Runtime.Input.FeedKey(Key.Enter);
        host.Frame();                        // frame 4: another key
        // Frame 5 runs before input is switched on again, so frame 6 can tell a dropped press from
        // a postponed one.
        host.Runtime.Input.Enabled = false;
        host.Runtime.Input.FeedKey(Key.Escape);
        host.Frame();                        // frame 5: window inactive
        host.Runtime.Input.Enabled = true;
        host.Frame();                        // frame 6: the dropped press does not come back
        Assert.Equal(new[] { 2 }, probe.Frames);
    }
}
