/*
 * Checks that an item button's badge swaps between its lock and its count, using two bare child
 * objects on a headless runtime.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests;

public class ButtonItemLockManagerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_badge_shows_the_lock_or_the_count_never_both(bool isLock)
    {
        var host = new HeadlessHost();
        var go = host.Runtime.CreateObject("Undo");
        var m = go.AddComponent<ButtonItemLockManager>();
        m.CountBg = go.CreateChild("CountBg");
        m.Lock = go.CreateChild("Lock");

        m.ShowButtonItem_Lock(isLock);
        Assert.Equal((!isLock, isLock), (m.CountBg.ActiveSelf, m.Lock.ActiveSelf));
        // Flipping the same component shows that a call also undoes the previous state.
        m.ShowButtonItem_Lock(!isLock);
        Assert.Equal((isLock, !isLock), (m.CountBg.ActiveSelf, m.Lock.ActiveSelf));
    }
}
