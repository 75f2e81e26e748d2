using Microsoft.Xna.Framework;
using TileOrchard.Engine.MonoGame;
using TileOrchard.Engine.Tests.Input;
using static TileOrchard.Engine.MonoGame.DesktopInputKind;
using Vector2 = System.Numerics.Vector2;

namespace TileOrchard.Engine.Tests.Desktop;

/// <summary>The window's events as the host hands them to the engine: each press and release, in order, however close.</summary>
public class DesktopInputTests
{
    // The TouchWorld viewport is 1080 x 1920 and the window here the same size: window y runs down.
    private static readonly Rectangle Whole = new(0, 0, 1080, 1920);
    private static Vector2 ToViewport(float x, float y) => new(x, 1920 - y);

    private static DesktopInputEvent At(DesktopInputKind kind, float worldX, float worldY)
    {
        var px = TouchWorld.Px(worldX, worldY);
        return new DesktopInputEvent(kind, px.X, 1920 - px.Y);
    }

    private static string[] DeliverOneFrame(TouchWorld w, DesktopInputQueue queue, Rectangle viewport, params DesktopInputEvent[] events)
    {
        foreach (var e in events) queue.Push(e);
        queue.Deliver(w.Rt.Input, ToViewport, viewport);
        return w.Frame();
    }

    [Fact]
    public void A_press_and_its_release_within_one_frame_are_both_delivered_in_order()
    {
        var w = new TouchWorld();
        w.Area("tile", 0, 0);
        var q = new DesktopInputQueue();
        Assert.Equal(new[] { "tile:enter", "tile:down", "tile:up", "tile:upSame" },
            DeliverOneFrame(w, q, Whole, At(MouseMove, 0, 0), At(MouseDown, 0, 0), At(MouseUp, 0, 0)));
        // Two clicks in one frame are two clicks.
        Assert.Equal(new[] { "tile:down", "tile:up", "tile:upSame", "tile:down", "tile:up", "tile:upSame" },
            DeliverOneFrame(w, q, Whole, At(MouseDown, 0, 0), At(MouseUp, 0, 0), At(MouseDown, 0, 0), At(MouseUp, 0, 0)));
    }

    [Fact]
    public void A_button_clicked_within_one_frame_is_clicked()
    {
        var ui = new TileOrchard.Engine.Tests.UI.UiKit();
        var clicks = new List<string>();
        ui.MakeButton(ui.Canvas.GameObject, "Ok", Vector2.Zero, new Vector2(300, 200), clicks);
        ui.Host.Frame();
        var q = new DesktopInputQueue();
        // The canvas centre in window pixels (y down) is the middle of the 1080 x 1920 window.
        q.Push(new DesktopInputEvent(MouseDown, 540, 960));
        q.Push(new DesktopInputEvent(MouseUp, 540, 960));
        q.Deliver(ui.Rt.Input, ToViewport, Whole);
        ui.Host.Frame();
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void A_drag_within_one_frame_keeps_its_moves_between_the_press_and_the_release()
    {
        var w = new TouchWorld();
        w.Area("a", 0, 0);
        w.Area("b", 3, 0);
        var q = new DesktopInputQueue();
        // Pressed on a, dragged off to b before the release: a hears the release but no click.
        Assert.Equal(new[] { "a:enter", "a:down", "a:exit", "b:enter", "a:up" },
            DeliverOneFrame(w, q, Whole, At(MouseMove, 1, 5), At(MouseMove, 0, 0), At(MouseDown, 0, 0),
                At(MouseMove, 2, 0), At(MouseMove, 3, 0), At(MouseUp, 3, 0)));
    }

    [Fact]
    public void A_press_in_the_bars_is_dropped_with_its_release()
    {
        var w = new TouchWorld();
        w.Area("tile", 0, 0);
        var q = new DesktopInputQueue();
        // Only the middle third of the window is the game's here; the press lands in the bar above it.
        var narrow = new Rectangle(0, 0, 1080, 700);
        var heard = DeliverOneFrame(w, q, narrow, At(MouseDown, 0, 0), At(MouseUp, 0, 0));
        Assert.DoesNotContain(heard, l => l.EndsWith("down") || l.EndsWith("up") || l.EndsWith("upSame"));
    }

    [Fact]
    public void Keys_pressed_within_one_frame_all_count_and_the_host_keeps_its_own()
    {
        var w = new TouchWorld();
        var q = new DesktopInputQueue();
        var kept = new List<Key>();
        foreach (var k in new[] { Key.Escape, Key.F11, Key.Enter }) q.Push(new DesktopInputEvent(KeyDown, 0, 0, k));
        q.Deliver(w.Rt.Input, ToViewport, Whole, k => { if (k != Key.F11) return false; kept.Add(k); return true; });
        w.Host.Frame();
        Assert.Equal(new[] { Key.Escape, Key.Enter }, w.Rt.Input.KeysDown);
        Assert.Equal(new[] { Key.F11 }, kept);
    }
}
