/*
 * Works the menu through a FocusPlayer whose pad flag is off, so buttons are reached by moving the
 * focus and not by position. A test enters the menu through the base class, gives the controls
 * time to come in, then builds the player and walks it to a button. Only the level list is opened
 * by a tap, through OpenLevelList. Whether a popup is open, and where its close button is, is read
 * from the popups' static instances, so AnyOpen and FindOpenClose must cover the same popups.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Chest;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Progress.Spin;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Input;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests.Shell.Menu;

/// <summary>The menu and its popups with the keyboard alone: Tab to a button, Enter to press it, Esc or the close button to leave.</summary>
public sealed class MenuKeysTests : MenuTest
{
    private FocusPlayer Keys() => new(Host, pad: false);

    /// <summary>
    /// Each opener appears twice, once for each way of closing. FindByName looks the names up in
    /// the scenes, so they must match the GameObject names.
    /// </summary>
    public static TheoryData<string, bool> Popups => new()
    {
        // the menu's button, closed with Esc (else with the popup's close button)
        { "BtnSetting", true }, { "BtnSetting", false },
        { "BtnLevel", true }, { "BtnLevel", false },
        { "BtnShop", true }, { "BtnShop", false },
        { "BtnSpin", true }, { "BtnSpin", false },
    };

    /// <summary>
    /// Comparing with true makes a popup that has no instance count as closed.
    /// </summary>
    private static bool AnyOpen() =>
        SettingPopup.instance?.IsOpen == true || LevelPopup.instance?.IsOpen == true || ShopPopup2.instance?.IsOpen == true
        || SpinPopup.instance?.IsOpen == true || ChestPopup.instance?.IsOpen == true || StartPackPopup.instance?.IsOpen == true;

    [Theory]
    [MemberData(nameof(Popups))]
    public void Every_popup_of_the_menu_opens_and_closes_by_keys(string opener, bool esc)
    {
        EnterMenu();
        // The search by name looks for an active object, so the timetable must have brought the
        // button in first.
        RunUntil(3);
        var keys = Keys();
        var button = FindByName(opener);
        Assert.True(keys.TabTo(button), $"Tab never reached {opener}; focus on {keys.Focus.Describe()}");
        keys.Press(FocusAction.Press, settle: 4);
        Assert.True(AnyOpen(), $"{opener} opened nothing");

        // The focus is on the popup now: the menu under it cannot be reached.
        keys.Press(FocusAction.Next);
        // Without this check the next one would pass when no button has the focus at all.
        Assert.NotNull(keys.Focus.Button);
        Assert.NotEqual(button, keys.Focus.Button);
        if (esc) keys.Press(FocusAction.Back, settle: 2);
        else
        {
            var close = FindOpenClose();
            Assert.True(keys.TabTo(close), $"Tab never reached the close button; focus on {keys.Focus.Describe()}");
            keys.Press(FocusAction.Press, settle: 2);
        }
        Assert.False(AnyOpen(), $"{opener}'s popup is still open");
        // The button is the one found before the popup opened, so this shows that the focus is
        // free to return to the same menu.
        Assert.True(keys.TabTo(button), "the menu cannot be reached again");
    }

    [Fact]
    public void The_settings_popup_switches_fullscreen_and_vsync_and_their_labels_say_so()
    {
        EnterMenu();
        RunUntil(3);
        var keys = Keys();
        Assert.True(keys.TabTo(M.btnSetting.GameObject));
        keys.Press(FocusAction.Press, settle: 2);
        Assert.True(Setting.IsOpen);
        // The starting state is checked first, so that the values after the two presses are known
        // to be changes.
        Assert.Equal(SettingPopup.WINDOWED, Label(Setting.btnFullScreen!));
        Assert.Equal(SettingPopup.VSYNC_ON, Label(Setting.btnVSync!));

        Assert.True(keys.TabTo(Setting.btnFullScreen!.GameObject));
        keys.Press(FocusAction.Press, settle: 0.5);
        Assert.True(keys.TabTo(Setting.btnVSync!.GameObject));
        keys.Press(FocusAction.Press, settle: 0.5);

        // The screen itself is checked as well as the labels: a label that changed without the
        // setting behind it would fail here.
        Assert.True(Rt.Screen.FullScreen);
        Assert.False(Rt.Screen.VSync);
        Assert.Equal(SettingPopup.FULLSCREEN, Label(Setting.btnFullScreen!));
        Assert.Equal(SettingPopup.VSYNC_OFF, Label(Setting.btnVSync!));
    }

    [Fact]
    public void Down_at_the_foot_of_the_level_list_scrolls_it_on()
    {
        OpenLevelList();
        var keys = Keys();
        float before = Levels.Scroll.Content!.AnchoredPosition.Y;
        keys.Press(FocusAction.Down);
        // With the press above this makes 15 moves down, each given only a tenth of a second.
        for (int i = 0; i < 14; i++) keys.Press(FocusAction.Down, settle: 0.1);

        Assert.NotEqual(before, Levels.Scroll.Content!.AnchoredPosition.Y);
        var cell = keys.Focus.Button?.GetComponent<ItemLevel>();
        Assert.True(cell != null, $"the focus left the list: {keys.Focus.Describe()}");
        Assert.True(keys.Focus.CanPress(cell.GameObject));
        // Further down the list than its first screen holds.
        Assert.True(int.Parse(cell.txtLevel.Value, System.Globalization.CultureInfo.InvariantCulture) > 3 * MenuPopups.GRID_COLUMNS * 2,
            $"the focus is on level {cell.txtLevel.Value}");
    }

    private static string Label(QKUIButton button) => button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Looks in the active scene before the persistent one, so the active scene wins if both hold
    /// the name. It throws when neither does, which gives a failure that tells the missing name.
    /// </summary>
    private GameObject FindByName(string name)
    {
        foreach (var scene in new[] { Rt.Scenes.ActiveScene, Rt.Scenes.Persistent })
            foreach (var root in scene.Roots)
                if (FocusPlayer.FindActive(root.Transform, name) is { } found) return found;
        throw new InvalidOperationException($"no {name} in the menu");
    }

    /// <summary>The close button of whichever popup is open.</summary>
    private static GameObject FindOpenClose()
    {
        // First throws if no popup is active, and the null test skips those without an instance.
        // With two active, the order of this array decides which one is used.
        Component? open = new Component?[] { SettingPopup.instance, LevelPopup.instance, ShopPopup2.instance, SpinPopup.instance, ChestPopup.instance, StartPackPopup.instance }
            .First(p => p != null && p.GameObject.ActiveSelf);
        return FocusPlayer.FindActive(open!.Transform, "BtnClose") ?? throw new InvalidOperationException($"{open!.GameObject.Name} has no close button");
    }
}
