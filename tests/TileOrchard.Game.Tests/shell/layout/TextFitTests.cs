using TileOrchard.Engine;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Menu;

namespace TileOrchard.Game.Tests.Shell.Layout;

/// <summary>
/// Every screen and popup, on the tallest and the widest window the game fills: each visible caption, laid out
/// with the shipped fonts' real metrics, fits its rect (its lines' height and every line's width, no word split
/// across lines, no line dropped). In English, in a pseudo-language made here (every word 40% longer and
/// accented, the way localisers stress a layout) and in every language of the string tables.
/// </summary>
public abstract class TextFitTests : DesktopAutomationTest
{
    public const string English = "en";
    public const string Pseudo = "pseudo";
    private const float Slack = 0.5f;

    private readonly ITextMeasurer _measure;
    private readonly Dictionary<Text, string> _stretched = new();

    protected TextFitTests(int width, int height)
        : base(host: new HeadlessHost(new EngineOptions { Graphics = new ShippedFontGraphics() }, width, height))
    {
        ShippedFontGraphics.Install(Host.Runtime);
        _measure = Host.Runtime.Graphics.Text;
    }

    /// <summary>Texts allowed past their box, by object path, each with the reason it may.</summary>
    private static readonly Dictionary<string, string> MayOverflow = new(StringComparer.Ordinal)
    {
    };

    /// <summary>
    /// English, the pseudo-language and every table of assets/content/strings, each for a player at the first
    /// level (its tutorial showing) and for one far along with a fat purse (long numbers in every counter).
    /// </summary>
    public static TheoryData<string, bool> Languages()
    {
        var codes = new List<string> { English, Pseudo };
        var dir = Path.Combine(AssetPaths.FindAssetRoot(), "content", "strings");
        if (Directory.Exists(dir))
            foreach (var code in Directory.EnumerateFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal))
                if (code is not (null or English)) codes.Add(code);
        var data = new TheoryData<string, bool>();
        foreach (var code in codes) { data.Add(code, false); data.Add(code, true); }
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_box(string language, bool farAlong)
    {
        if (farAlong)
        {
            Config.SetCoin(1234567);
            GameData.SetCurrLevel(911);
        }
        var problems = new List<string>();
        bool hasLang = AutomationCommands.Of(Host.Runtime).TryGet("lang", out _);
        if (language is not (English or Pseudo))
            Assert.True(hasLang, $"a string table '{language}' is shipped but there is no 'lang' command to show it");
        Tour(language, hasLang, farAlong ? 911 : 1, stop => problems.AddRange(Check(stop, language == Pseudo)));
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit ({language}{(farAlong ? ", far along" : "")}, {Host.Runtime.Screen.Width}x{Host.Runtime.Screen.Height}):\n" + string.Join("\n", problems));
    }

    // ---- the tour: every screen and popup, one stop each

    private void Tour(string language, bool hasLang, int level, Action<string> check)
    {
        var rt = Host.Runtime;
        Host.Frames(3);
        check("loading");
        Assert.True(Host.WaitUntil(() => GameData.GameState.Value == GameData.GAME_STATE.PLAYING, 20), "play did not begin");
        Assert.Equal(level, GamePlayManager.instance!.level);
        if (hasLang) Ok("lang " + (language == Pseudo ? English : language));
        Host.Step(0.5);
        check("play");

        Visit("popup pause", "pause", check);
        Visit("offer buy undo", "buyitem", check);
        Visit("offer free shuffle", "freeitem", check);
        Visit("reward coin:100 undo:1 x2", "reward", check);
        Visit("press piggy", "piggybank", check);
        Visit(() => { Ok("press shop"); Host.Step(1.5); check("shop"); Ok("press starterpack"); }, "starterpack", check);
        foreach (var type in Enum.GetValues<GameData.INSPIRE_POPUP_TYPE>())
            Visit(() => InspirePopup.Instance!.OpenInspirePopup(type, null), "inspire " + type, check);
        // The desktop cash service's pages, which the game draws in place of the phone's.
        var screens = rt.Find("CashServiceScreens")!.GetComponent<CashServiceScreens>()!;
        foreach (var page in Enum.GetValues<QZCoinSDK.PAGE_TYPE>())
        {
            AndroidInvoker.Instance.ShowCashOutPage(page);
            Host.Step(1);
            check("page " + page);
            screens.Page.Close();
            Host.Step(0.5);
        }
        // The cash layer's cash-out guide over the board.
        var gpm = GamePlayManager.instance!;
        gpm.ShowWithdrawGuide();
        Host.Step(1.5);
        Assert.Contains("guide", SceneAutomation.Targets(rt).OpenPopups());
        check("guide");
        gpm.HideWithdrawGuide();
        Host.Step(0.5);

        // The end of a level is left by playing again, or for the menu.
        Ok("popup lose");
        Host.Step(1.5);
        check("lose");
        rt.Scenes.LoadScene(SceneFlow.PLAY);
        Assert.True(Host.WaitUntil(() => GameData.GameState.Value == GameData.GAME_STATE.PLAYING && !rt.Scenes.IsLoadPending, 20), "play did not begin again");
        Ok("popup win 3");
        Host.Step(1.5);
        check("win");

        rt.Scenes.LoadScene(SceneFlow.MENU);
        Assert.True(Host.WaitUntil(() => MenuManager.instance is { IsDestroyed: false } && !rt.Scenes.IsLoadPending, 10), "the menu did not open");
        Host.Step(1.5);
        check("menu");
        foreach (var button in new[] { "setting", "levels", "shop", "spin" })
            Visit("press " + button, "menu " + button, check);
        // The purchase sheet the store asks on, as removing the ads opens it.
        Ok("press removead");
        Host.Step(1);
        Assert.Contains("purchase", SceneAutomation.Targets(rt).OpenPopups());
        check("purchase sheet");
        Ok("store cancel");
        Host.Step(1);
        // Short of stars the chest says how many more it needs, in a toast; with them it opens.
        Ok("press chest");
        Host.Step(0.5);
        check("chest toast");
        Host.Step(4);
        Ok("chest stars 15");
        Visit("press chest", "chest", check);
        Ok("press setting");
        Visit("press rate", "rate", check);
        // The consent prompt, opened as the start-up would.
        var consent = GDPRPopup.instance!;
        consent.OpenRatePopup();
        Host.Step(1.5);
        Assert.True(consent.IsOpen, "the consent prompt did not open");
        check("consent");
    }

    private void Visit(string command, string stop, Action<string> check) => Visit(() => Ok(command), stop, check);

    /// <summary>Opens one popup, lets its opening play out, checks, and leaves it the way a player would (Esc).</summary>
    private void Visit(Action open, string stop, Action<string> check)
    {
        open();
        Host.Step(1.5);
        var targets = SceneAutomation.Targets(Host.Runtime);
        Assert.True(targets.OpenPopups().Any(), stop + ": no popup opened");
        check(stop);
        for (int i = 0; i < 6 && targets.OpenPopups().Any(); i++)
        {
            var before = string.Join(",", targets.OpenPopups());
            Ok("key esc");
            Host.Step(1);
            // A prize waits to be taken: its screen has no way out but taking it.
            if (string.Join(",", targets.OpenPopups()) == before) { Run("press collect"); Host.Step(1); }
        }
        Assert.True(!targets.OpenPopups().Any(), $"{stop}: still open after Esc: {string.Join(", ", targets.OpenPopups())}");
        Host.WaitUntil(() => !Host.Runtime.Scenes.IsLoadPending && (MenuManager.instance is { IsDestroyed: false } || GameData.GameState.Value == GameData.GAME_STATE.PLAYING), 10);
        Host.Step(0.5);
    }

    // ---- the check

    private List<string> Check(string stop, bool pseudo)
    {
        var problems = new List<string>();
        var texts = PseudoText.OnScreen(Host.Runtime);
        foreach (var text in texts)
        {
            if (pseudo) Stretch(text);
            if (MayOverflow.ContainsKey(text.GameObject.Path)) continue;
            if (Misfit(text) is string why)
                problems.Add($"{stop}: {text.GameObject.Path} \"{text.Value.Replace("\n", "\\n")}\" at {text.ResolvedFontSize:0.#} (asked {text.FontSize:0.#}) in {text.RectTransform.Rect.Width:0.#} x {text.RectTransform.Rect.Height:0.#}: {why}");
        }
        return problems;
    }

    /// <summary>Why the laid-out text does not fit its rect, or null when it does.</summary>
    private string? Misfit(Text text)
    {
        var r = text.RectTransform.Rect;
        float size = text.ResolvedFontSize;
        var lines = text.Lines;
        float height = lines.Count * _measure.LineHeight(text.Font, size) * text.LineSpacing;
        if (height > r.Height + Slack) return $"{lines.Count} lines are {height:0.#} tall";
        foreach (var line in lines)
        {
            float w = _measure.Measure(text.Font, line, size).X;
            if (w > r.Width + Slack) return $"\"{line}\" is {w:0.#} wide";
        }
        // Every word stays whole, and none is dropped at the bottom.
        var shown = new HashSet<string>(lines.SelectMany(Words), StringComparer.Ordinal);
        foreach (var word in Words(text.Value))
            if (!shown.Contains(word)) return $"the word \"{word}\" is split or cut off";
        return null;
    }

    private static IEnumerable<string> Words(string s) =>
        s.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries).Where(w => !w.Any(IsCjk));

    private static bool IsCjk(char c) => c >= '\u2E80' && c <= '\uFFEF';

    // ---- the pseudo-language

    /// <summary>Gives a caption its pseudo-language form once, and again whenever the game sets a new value.</summary>
    private void Stretch(Text text)
    {
        if (_stretched.TryGetValue(text, out var set) && set == text.Value) return;
        text.Value = PseudoText.Of(text.Value);
        _stretched[text] = text.Value;
    }
}

[Collection(StaticGameState.Name)]
public sealed class TallScreenTextFitTests() : TextFitTests(1080, 2340);

[Collection(StaticGameState.Name)]
public sealed class SquareScreenTextFitTests() : TextFitTests(1440, 1920);
