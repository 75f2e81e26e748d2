/*
 * Checks which entry of an EscapeStack answers Esc when several are open. Each entry ties an
 * action to an owner component, and an entry whose owner is inactive or destroyed is passed over.
 * TopLayer reads the key in Update and Listener calls HandleKey in LateUpdate, so within one frame
 * a layer above can take the press before the stack sees it.
 */
namespace TileOrchard.Engine.Tests.Hosting;

public class EscapeStackTests
{
    private sealed class Listener : Component
    {
        protected internal override void LateUpdate() => EscapeStack.Of(Runtime).HandleKey();
    }

    private sealed class Owner : Component { }

    /// <summary>Reads Esc in Update, as the layers drawn above everything do, and takes the press when open.</summary>
    private sealed class TopLayer : Component
    {
        public bool Open;
        public int Closed;
        protected internal override void Update()
        {
            if (!Open || !Runtime.Input.GetKeyDown(Key.Escape)) return;
            Open = false;
            Closed++;
            // Without this the Listener would handle the same press later in the frame, and
            // "screen" would answer a second time.
            EscapeStack.Of(Runtime).Consume();
        }
    }

    [Fact]
    public void Esc_goes_to_the_last_opened_entry_still_on_screen_and_a_layer_above_can_take_it()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.CreateObject("listener").AddComponent<Listener>();
        var layer = rt.CreateObject("layer").AddComponent<TopLayer>();
        var answered = new List<string>();
        var screen = rt.CreateObject("screen").AddComponent<Owner>();
        var first = rt.CreateObject("first").AddComponent<Owner>();
        var second = rt.CreateObject("second").AddComponent<Owner>();
        var stack = EscapeStack.Of(rt);
        stack.Push(screen, () => answered.Add("screen"));
        stack.Push(first, () => answered.Add("first"));
        stack.Push(second, () => answered.Add("second"));
        stack.Push(first, () => answered.Add("first again")); // pushed again: on top, once

        // The second frame would expose a press that is answered twice.
        void Esc() { rt.Input.FeedKey(Key.Escape); host.Frames(2); }
        Esc();
        first.GameObject.SetActive(false);                   // closed: its entry lapses by itself
        Esc();
        rt.Destroy(second.GameObject);
        host.Frame();
        Esc();
        layer.Open = true;
        Esc();                                               // the layer above takes this one
        Assert.Equal(new[] { "first again", "second", "screen" }, answered);
        Assert.Equal(1, layer.Closed);
        // Answering does not remove an entry: "screen" has already answered one Esc and is still
        // on top.
        Assert.Same(screen, stack.Top);
    }
}
