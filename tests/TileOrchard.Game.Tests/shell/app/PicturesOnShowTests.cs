using TileOrchard.Engine;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Assets;
using static TileOrchard.Game.Sdk.QZCoinSDK;

namespace TileOrchard.Game.Tests.Shell;

/// <summary>
/// Pictures that are looked up only when something opens: the desktop service's pages and ad cards, the
/// incentive popup's reward icon, the booster tutorials' hand. Each comes from its atlas, with nothing
/// logged as missing, in the game as it starts on the desktop.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class PicturesOnShowTests : StaticGameStateTest
{
    private readonly HeadlessHost _host = new();
    private readonly DesktopCashService _service;
    private readonly CashServiceScreens _screens;

    public PicturesOnShowTests()
    {
        AndroidInvoker.ResetForTests();
        _service = DesktopCashService.Install(Rt, new CashServiceSettings { Seed = 5, NoFillRate = 0, SwitchDelaySeconds = 0.2, SwitchAfterLevel = 0 });
        _screens = CashServiceScreens.Attach(Rt, _service);
        GameBootstrap.Install(Rt);
        Rt.Scenes.LoadScene(SceneFlow.START);
        Assert.True(_host.WaitUntil(() => Rt.Scenes.ActiveScene.Name == SceneFlow.PLAY && GamePlayManager.instance != null, 6));
        _host.Step(1.5);
    }

    public override void Dispose()
    {
        _service.Dispose();
        AndroidInvoker.ResetForTests();
        base.Dispose();
    }

    private EngineRuntime Rt => _host.Runtime;

    private void AssertNothingMissing(string when) =>
        Assert.True(!_host.LogLines.Any(l => l.Contains("not found in atlas", StringComparison.Ordinal)),
            when + ": " + string.Join(" | ", _host.LogLines.Where(l => l.Contains("not found in atlas", StringComparison.Ordinal))));

    private static Sprite? PictureOf(Component screen, string path) => screen.Transform.Find(path)!.GameObject.GetComponent<Image>()!.Sprite;

    [Fact]
    public void The_service_screens_popup_icons_and_tutorial_hands_find_their_pictures()
    {
        AssertNothingMissing("start-up");
        var bridge = AndroidInvoker.Instance;

        // Every page of the service, then one ad per sponsor the card can show.
        foreach (var page in Enum.GetValues<PAGE_TYPE>())
        {
            bridge.ShowCashOutPage(page);
            _host.Step(0.1);
            Assert.True(_screens.Page.IsOpen, $"page {page} did not open");
            Assert.NotNull(PictureOf(_screens.Page, "Wallet/GoldIcon"));
            _screens.Page.Close();
        }
        var sponsors = new HashSet<Sprite>();
        for (int i = 0; i < 4; i++)
        {
            bridge.ShowRewardVideo(REWARD_VIDEO_TYPE.GOLD, () => { }, () => { });
            _host.Step(0.1);
            Assert.True(_screens.AdCard.IsOpen, $"ad {i} was not shown");
            var sponsor = PictureOf(_screens.AdCard, "Card/Sponsor");
            Assert.NotNull(sponsor);
            sponsors.Add(sponsor!);
            _screens.AdCard.Close();
            _host.Step(0.5);
        }
        Assert.Equal(4, sponsors.Count);
        AssertNothingMissing("service screens");

        // The incentive popup's reward icon is chosen when it opens.
        var popup = InspirePopup.Instance!;
        foreach (var (type, name) in new[] { (GameData.INSPIRE_POPUP_TYPE.GOLD, "gold"), (GameData.INSPIRE_POPUP_TYPE.CASH, "cash") })
        {
            popup.OpenInspirePopup(type, null);
            _host.Step(0.5);
            Assert.Same(GameSprites.UIAtlas!.GetSprite(name), popup.RewardIcon.Sprite);
            popup.TouchClose();
            Assert.True(_host.WaitUntil(() => !popup.IsOpen, 3), $"the {type} popup did not close");
        }
        AssertNothingMissing("incentive popup");

        // The booster tutorials' hand comes from its own template.
        var gpm = GamePlayManager.instance!;
        gpm.ShowTut2_HandGuild();
        _host.Step(0.1);
        var hand = gpm.handGuild?.GetComponent<HandGuide>()?.hand;
        Assert.Same(GameSprites.UIAtlas!.GetSprite(HandGuide.HAND_GUIDE_2), hand?.Sprite);
        gpm.HideTut_HandGuide();
        AssertNothingMissing("tutorial hands");
    }

    [Fact]
    public void Play_keeps_only_the_first_ui_page_on_the_device_and_the_home_screen_brings_the_others_back()
    {
        // The loading screen has shown its own page by now; play gave it back and asked for no other.
        var ui = GameSprites.UIAtlas!;
        Assert.Equal(3, ui.PageCount);
        Assert.Equal([false, false], new[] { ui.IsPageLoaded(1), ui.IsPageLoaded(2) });

        Rt.Scenes.LoadScene(SceneFlow.MENU);
        _host.Step(SceneCover.CLOSE + 3.0 / 60); // the cover comes up, then the scene is built
        Assert.Equal(SceneFlow.MENU, Rt.Scenes.ActiveScene.Name);
        Assert.Equal([true, true], new[] { ui.IsPageLoaded(1), ui.IsPageLoaded(2) });
        AssertNothingMissing("home");

        Rt.Scenes.LoadScene(SceneFlow.PLAY);
        _host.Frames(3);
        Assert.Equal([false, false], new[] { ui.IsPageLoaded(1), ui.IsPageLoaded(2) });
        // What the home screen draws comes from textures on the device, not from the pages given back.
        Rt.Scenes.LoadScene(SceneFlow.MENU);
        _host.Frames(3);
        var images = new List<Image>();
        foreach (var root in Rt.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(images, includeInactive: true);
        var onDevice = ui.LoadedTextures.Append(GameSprites.TileAtlas!.Texture).ToHashSet();
        Assert.NotEmpty(images);
        Assert.All(images, image => Assert.True(image.Sprite == null || onDevice.Contains(image.Sprite.Texture),
            $"{image.GameObject.Name} draws a texture that was given back"));
    }
}
