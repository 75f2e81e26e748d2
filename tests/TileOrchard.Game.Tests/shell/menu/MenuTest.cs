using TileOrchard.Engine;
using TileOrchard.Game.Tests.sdk;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests.Shell.Menu;

/// <summary>The real menu scene on a headless runtime; <see cref="Arrange"/> runs before the scene is entered.</summary>
public abstract class MenuTest : SdkTest
{
    internal readonly ScriptedCoinSdk Sdk = new();
    internal readonly List<string> ScenesEntered = new();
    internal double T0;

    protected MenuTest()
    {
        SettingQKUIButton.ResetForTests();
        Start(Sdk);
        GameBootstrap.Install(Rt);
        Rt.Scenes.ActiveSceneChanged += (_, scene) => ScenesEntered.Add(scene.Name);
    }

    /// <summary>Enters the menu; the timetable's clock starts with the first frame.</summary>
    internal void EnterMenu()
    {
        Rt.Scenes.LoadScene(SceneFlow.MENU);
        Host.Frame();
        T0 = Rt.Time.TimeAsDouble;
        Assert.NotNull(MenuManager.instance);
        ScenesEntered.Clear();
    }

    public override void Dispose()
    {
        SettingQKUIButton.ResetForTests();
        // The menu is reached statically: end it with this test's runtime, or a later test's purchase would
        // still find this menu and open its reward screen.
        if (MenuManager.instance is { IsDestroyed: false } m && m.Runtime == Rt)
        {
            Rt.Destroy(m.GameObject);
            Host.Frame();
        }
        base.Dispose();
    }

    internal EngineRuntime Rt => Host.Runtime;
    internal static MenuManager M => MenuManager.instance!;
    internal static SettingPopup Setting => M.settingPopup!;
    internal static LevelPopup Levels => M.levelPopup!;
    internal static RatePopup Rate => M.ratePopup!;
    internal RecordingBrowser Browser => (RecordingBrowser)Rt.Browser;

    internal void RunUntil(double seconds)
    {
        while (Rt.Time.TimeAsDouble - T0 < seconds - 1e-9) Host.Frame();
    }

    /// <summary>Taps the button where a player would and lets its click animation finish.</summary>
    internal void Press(QKUIButton? button)
    {
        Assert.NotNull(button);
        Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name + " is not on screen");
        // By position: the level list's cells share one name.
        Host.TapScreen(SceneAutomation.Centre(button.GameObject));
        Host.Step(button.OnPointerClick_QKUIButtonBehavior.GetTotalDuration() + 0.05);
    }

    /// <summary>The menu with everything in, then the level list open and filled.</summary>
    internal void OpenLevelList()
    {
        EnterMenu();
        RunUntil(1.2);
        Press(M.btnLevel);
        Assert.True(Host.WaitUntil(() => Levels.Levels.Count == LevelPopup.LEVEL_COUNT && !Levels.lockGroup.ActiveSelf && Levels.popup.IsVisible, 2));
        Host.Frame();
    }

    internal int Played(string clip) => Host.Sounds.Count(s => s == clip || s.EndsWith("/" + clip));
}
