/*
 * Follows toasts on the play screen by the host's clock, reading text, alpha and height from the
 * live list after chosen frames. An ordinary toast waits 0.1 s, then rises and fades for 0.5 s,
 * independent of the others, while the one for missing coins stays longer and can be tapped. The
 * canvas test compares sorting and raycast settings, which decide what is drawn on top and what
 * catches touches.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Tests.Shell.Popups;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.Popups;

namespace TileOrchard.Game.Tests.Progress.Offers;

/// <summary>Toasts on the play screen: each rises and fades on its own clock, several at once, above every popup.</summary>
[Collection(StaticGameState.Name)]
public sealed class NotificationPopupTests : PopupTest
{
    private static NotificationPopup Toasts => NotificationPopup.instance!;

    /// <summary>
    /// Copies the numbers out at the moment of the call, so an earlier snapshot stays fixed while
    /// the toasts move on.
    /// </summary>
    private static List<(string Text, float Alpha, float Y)> OnScreen() =>
        Toasts.Toasts.Select(t => (t.Content, t.bg.Color.A, t.bg.RectTransform.AnchoredPosition.Y)).ToList();

    [Fact]
    public void Toasts_added_while_others_run_overlap_and_each_fades_and_rises_on_its_own()
    {
        double t0 = Rt.Time.TimeAsDouble;
        Toasts.AddNotification("Buy Success!");
        Host.Frame();
        var first = OnScreen().Single();
        Assert.Equal("Buy Success!", first.Text);
        // Read one frame in, while the toast still waits, so these are its resting height and full
        // alpha.
        float startY = first.Y, startAlpha = first.Alpha;

        // At 0.3 s the first toast has finished its 0.1 s wait and is 0.2 s into its 0.5 s fade,
        // so it overlaps the two added now.
        RunUntil(t0, 0.3);
        Toasts.AddNotification("Claim Reward Fail!");
        // A null text is accepted and shown as an empty toast that takes its place in the list and
        // plays the sound like the others.
        Toasts.AddNotification(null);
        Host.Frame();
        var three = OnScreen();
        Assert.Equal(["Buy Success!", "Claim Reward Fail!", ""], three.Select(t => t.Text));
        // The first is on its way up and fading; the later ones still wait where they were made.
        Assert.InRange(three[0].Y, startY + 1, startY + ItemNotification.RISE);
        Assert.True(three[0].Alpha < startAlpha);
        Assert.Equal(startY, three[1].Y, 3);
        Assert.Equal(startAlpha, three[2].Alpha, 3);
        Assert.Equal(3, Played("notification"));

        // 0.1 s wait + 0.5 s fade each: the first is gone at 0.6 s, the others at 0.9 s.
        RunUntil(t0, 0.65);
        Assert.Equal(["Claim Reward Fail!", ""], OnScreen().Select(t => t.Text));
        RunUntil(t0, 0.95);
        Assert.Empty(OnScreen());
        // Finished toasts must be destroyed, not just hidden, or they would pile up under the
        // popup.
        Assert.DoesNotContain(Toasts.Transform.Children, c => !c.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_toasts_draw_above_the_popups_and_take_no_taps()
    {
        var toasts = Rt.Find(NotificationPopup.CANVAS)!.GetComponent<Canvas>()!;
        foreach (var name in new[] { PlayPopups.CANVAS, OfferPopups.CANVAS, "InspirePopupCanvas" })
        {
            var popups = Rt.Find(name)!.GetComponent<Canvas>()!;
            // Sorting order only ranks canvases within one layer, so the layers have to match
            // before the orders mean anything.
            Assert.Equal(popups.SortingLayerName, toasts.SortingLayerName);
            Assert.True(toasts.SortingOrder > popups.SortingOrder, name);
        }

        Toasts.AddNotification("Claim Reward Fail!");
        Host.Frame();
        var toast = Toasts.Toasts.Single();
        var graphics = new List<Graphic>();
        toast.GameObject.GetComponentsInChildren(graphics);
        Assert.NotEmpty(graphics);
        // One graphic that takes raycasts would be enough to block a button lying under the toast.
        Assert.DoesNotContain(graphics, g => g.RaycastTarget);
    }

    [Fact]
    public void Not_enough_coin_stays_over_two_seconds_and_a_tap_on_it_opens_the_shop()
    {
        double t0 = Rt.Time.TimeAsDouble;
        Toasts.AddNotification(ItemShop.NOT_ENOUGH_COIN);
        Host.Frame();
        float alpha = OnScreen().Single().Alpha;
        RunUntil(t0, 2.0);
        var still = OnScreen().Single();
        Assert.Equal(ItemShop.NOT_ENOUGH_COIN, still.Text);
        // At 2 s the alpha is still the starting one, where an ordinary toast would have been gone
        // since 0.6 s.
        Assert.Equal(alpha, still.Alpha, 3);

        var toast = Toasts.Toasts.Single();
        // A real touch at the toast's centre, so this kind has to catch raycasts, unlike the
        // ordinary one tested above.
        Host.TapScreen(toast.bg.RectTransform.ScreenCenter);
        Host.Step(0.1);
        Assert.True(ShopPopup2.instance!.IsOpen);
        // The tap also removes the toast, so it does not linger over the shop it has opened.
        Assert.Empty(OnScreen());
        Assert.Equal(GameData.GAME_STATE.SHOP, GameData.GameState.Value);
    }
}
