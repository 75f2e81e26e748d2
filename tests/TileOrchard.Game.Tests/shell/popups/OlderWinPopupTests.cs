/*
 * Runs the popup's operations on a small canvas built by hand, without the play scene or a
 * scripted service. Whether the background catches taps is judged by a hit test at the screen
 * centre, and the input lock by whether its object is active.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.Popups;

namespace TileOrchard.Game.Tests.Shell.Popups;

/// <summary>The three operations of the earlier win popup that the chest and the shop still call.</summary>
public sealed class OlderWinPopupTests
{
    [Fact]
    public void Native_ad_switches_decide_whether_the_background_catches_taps_and_a_purchase_locks_input()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        WinPopup popup = null!;
        Image bg = null!;
        GameObject lockGroup = null!;
        rt.Build(() =>
        {
            var canvas = UiKit.Canvas(rt, "Canvas").GameObject;
            var root = RectTransform.Create(canvas, "WinPopup").Stretch().GameObject;
            bg = root.AddComponent<Image>();
            // Starts off, so the first hit on the background can only come from SetDisableNativeAd
            // turning it on.
            bg.RaycastTarget = false;
            lockGroup = RectTransform.Create(root, "Lock").Stretch().GameObject;
            lockGroup.AddComponent<InputBlocker>();
            // Starts inactive, so the purchase has a visible change to make.
            lockGroup.SetActive(false);
            popup = root.AddComponent<WinPopup>();
            popup.bgPopup = bg;
            popup.lockGroup = lockGroup;
        });
        host.Frame();
        var centre = new Vector2(rt.Screen.Width / 2f, rt.Screen.Height / 2f);
        Assert.True(WinPopup.IsShowing);

        popup.SetDisableNativeAd();
        Assert.Same(bg.GameObject, host.UiHit(centre));
        popup.SetEnableNativeAd();
        Assert.Null(host.UiHit(centre));

        popup.BuyRemoveAd(new ConfigPackData());
        Assert.True(lockGroup.ActiveSelf);

        // Deactivating the object is enough to clear IsShowing; the popup need not be destroyed.
        popup.GameObject.SetActive(false);
        Assert.False(WinPopup.IsShowing);
    }
}
