/*
 * Checks the game's language from the player's side and from the text tables underneath. The first
 * class drives the running game with automation commands and reads the labels that result; the
 * second starts processes on a shared saved folder and calls the lookup, the locale matching and
 * the number formats directly. The chosen language is static state that outlasts a call, so both
 * classes belong to the collection for static state.
 */
using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Lang;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests.Shell.Lang;

/// <summary>The language as the player meets it: `lang`, the settings' row, a restart, the first start.</summary>
[Collection(StaticGameState.Name)]
public sealed class LanguageTests : DesktopAutomationTest
{
    private static Text Label(QKUIButton button) => button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;

    private static Text Title(GameObject popup) => popup.Transform.Find("Popup/Ribbon/Title")!.GameObject.GetComponent<Text>()!;

    [Fact]
    public void Lang_switches_every_text_at_once_closed_popups_too_saves_the_choice_and_switches_back()
    {
        ToTheMenu();
        // The text objects are fetched once and read again after each switch, which shows that
        // they change in place without the screen being rebuilt. The settings popup is never
        // opened in this test.
        var play = Label(MenuManager.instance!.btnPlay);
        var settings = Title(SettingPopup.instance!.GameObject);
        Assert.Equal(("Play", "Settings"), (play.Value, settings.Value));
        Ok("press levels");
        Ok("wait 1");
        // Headers are taken from those visible, so the popup has to be open and the wait over
        // before this line.
        var header = LevelPopup.instance!.VisibleHeaders.First().Item2;
        var chapter = header.txtTitle;
        Assert.Equal(("Chapter 1 · First Blossoms", "Levels 1 to 20"), (chapter.Value, header.txtNote.Value));

        var answer = Ok("lang de");
        Assert.Equal("de", (string)answer["lang"]!);
        Assert.Equal(("Spielen", "Einstellungen", "Kapitel 1 · Erste Blüten"), (play.Value, settings.Value, chapter.Value));
        Assert.Equal("Level 1 bis 20", header.txtNote.Value);
        Assert.Equal("de", Config.Preferences.GetString(Texts.KEY_LANGUAGE));

        // The code is matched without regard to case, and the answer below gives it back in its
        // listed form, en.
        Ok("lang EN");
        Assert.Equal(("Play", "Settings", "Chapter 1 · First Blossoms"), (play.Value, settings.Value, chapter.Value));
        Assert.Equal("Levels 1 to 20", header.txtNote.Value);
        var now = Ok("lang");
        Assert.Equal("en", (string)now["lang"]!);
        Assert.Equal(Texts.Codes, now["available"]!.AsArray().Select(c => (string)c!));

        // Run is used because Ok is for commands that succeed. A refused code must leave the
        // current language as it was.
        var refused = Run("lang klingon");
        Assert.False((bool)refused["ok"]!);
        Assert.Contains("unknown language 'klingon'", (string)refused["error"]!);
        Assert.Equal("en", Texts.Language);
        Assert.Contains("lang [CODE]", (string)Ok("help")["commands"]!.ToJsonString());
    }

    [Fact]
    public void The_settings_language_row_names_each_language_in_its_own_words_and_moves_on_to_the_next()
    {
        ToTheMenu();
        Ok("press setting");
        Ok("wait 1");
        var row = Label(SettingPopup.instance!.btnLanguage!);
        var seen = new List<string> { row.Value };
        // One press for each language goes once round the list, so with the starting entry there
        // are seven names and the last equals the first.
        for (int i = 0; i < Texts.Codes.Count; i++)
        {
            Ok("press language");
            seen.Add(row.Value);
        }
        Assert.Equal(["English", "简体中文", "Español", "Português (Brasil)", "Deutsch", "Français", "English"], seen);
        Assert.Equal("en", Config.Preferences.GetString(Texts.KEY_LANGUAGE));
    }

    [Theory]
    [InlineData(1080, 2340)] // 9:19.5
    [InlineData(1440, 1920)] // 3:4
    public void The_settings_popup_with_its_language_row_stays_whole_on_the_tallest_and_the_widest_screen(int width, int height)
    {
        ToTheMenu();
        // The window is resized while the menu is already up, so the popup has to follow a change
        // of shape, in French.
        Host.Runtime.Screen.SetSize(width, height);
        Ok("lang fr");
        Ok("press setting");
        Ok("wait 1");
        var s = SettingPopup.instance!;
        var screen = new RectF(0, 0, width, height);
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var part in new[] { s.popup.GameObject, s.popup.Transform.Find("Ribbon")!.GameObject, s.btnClose.GameObject, s.btnLanguage!.GameObject })
        {
            var rect = part.GetComponent<RectTransform>()!;
            // Corners are read from the last layout, so the canvas is brought up to date first for
            // each part.
            rect.Canvas?.UpdateLayout();
            rect.GetScreenCorners(corners);
            foreach (var c in corners)
                Assert.True(screen.Contains(c), $"{part.Name} leaves the {width}x{height} screen at {c}");
        }
        // The language row lies inside the panel.
        var panel = s.popup.GetComponent<RectTransform>()!.Rect;
        var row = s.btnLanguage.GetComponent<RectTransform>()!;
        // The row's lower side is its anchored height less half its size; it has to lie above the
        // panel's lower side, panel.Y.
        Assert.True(row.AnchoredPosition.Y - row.SizeDelta.Y / 2 > panel.Y);
    }
}

/// <summary>The language chosen, across a restart; and the one a first start takes from the system.</summary>
[Collection(StaticGameState.Name)]
public sealed class LanguageChoiceTests : SavedFolderTest
{
    [Fact]
    public void The_choice_survives_a_restart_and_a_first_start_follows_the_system()
    {
        // The first process is closed before the second starts, so the language can only pass
        // between them through the saved folder.
        using (var first = new HeadlessHost())
        {
            StartProcess(first);
            // Nothing chosen yet: the system's language, as it is at each start.
            Texts.SystemLanguage = () => "pt-BR";
            // StartProcess has already picked a language, so the texts are started again to make
            // them read the replaced system language.
            Texts.Start(Config.Preferences, null);
            Assert.Equal("pt-BR", Texts.Language);
            Assert.Equal("Configurações", Texts.Get("settings.title"));
            Assert.True(Texts.SetLanguage(first.Runtime, "fr"));
        }
        // The next start reads the choice (the test base pins the system to English).
        using var second = new HeadlessHost();
        StartProcess(second);
        Assert.Equal("fr", Texts.Language);
        Assert.Equal("Paramètres", Texts.Get("settings.title"));
    }

    [Fact]
    public void A_text_a_language_lacks_is_the_English_one_and_one_English_lacks_is_its_key_each_told_once()
    {
        using var host = new HeadlessHost();
        // Logging is switched on first because the messages counted at the end are read from the
        // host's log.
        host.Runtime.Log.Enabled = true;
        Texts.Start(new InMemoryPreferences(), host.Runtime.Log);
        var en = StringTable.Parse("en", """{ "a.both": "Both", "a.english": "English only" }""");
        var de = StringTable.Parse("de", """{ "a.both": "Beide" }""");
        // The lookup goes from the language's table to the English one and then to the key itself.
        // Three rounds show that a missing text is reported once and not at each use.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("Beide", Texts.Lookup(de, en, "de", "a.both"));
            Assert.Equal("English only", Texts.Lookup(de, en, "de", "a.english"));
            Assert.Equal("a.nowhere", Texts.Lookup(de, en, "de", "a.nowhere"));
            // With no tables at all the key still comes back, and as this key was reported
            // already, no further message appears.
            Assert.Equal("a.nowhere", Texts.Lookup(null, null, "de", "a.nowhere"));
        }
        Assert.Equal(["text \"a.english\" missing in de: the English one is shown", "text \"a.nowhere\" missing in English: the key is shown"],
            host.LogEntries.Where(e => e.Message.StartsWith("text ", StringComparison.Ordinal)).Select(e => e.Message));
    }

    /// <summary>
    /// The names come with a region, a script, an encoding or a modifier, and in these cases the
    /// first part alone decides: pt_PT gives pt-BR, the one Portuguese there is, and a language the
    /// game lacks gives en.
    /// </summary>
    [Theory]
    [InlineData("zh", "zh-Hans")]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh_SG.UTF-8", "zh-Hans")]
    [InlineData("zh-Hans-CN", "zh-Hans")]
    [InlineData("pt", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("es-MX", "es")]
    [InlineData("de_AT.UTF-8@euro", "de")]
    [InlineData("fr-CA", "fr")]
    [InlineData("ja-JP", "en")]
    [InlineData("C", "en")]
    public void The_system_s_language_is_read_as_one_of_the_game_s(string system, string game) => Assert.Equal(game, SystemLocale.Pick(system));

    [Theory]
    [InlineData("en", "1234", "12,345", "$1.99")]
    [InlineData("zh-Hans", "1234", "12,345", "$1.99")]
    [InlineData("es", "1234", "12.345", "1,99\u00A0$")]
    [InlineData("pt-BR", "1234", "12.345", "$\u00A01,99")]
    [InlineData("de", "1234", "12.345", "1,99\u00A0$")]
    [InlineData("fr", "1234", "12\u00A0345", "1,99\u00A0$")]
    public void Numbers_and_prices_are_written_in_the_language_s_way(string code, string small, string large, string price)
    {
        using var host = new HeadlessHost();
        Texts.SetLanguage(host.Runtime, code);
        Assert.Equal((small, large, price), (LocalNumbers.Format(1234), LocalNumbers.Format(12345), LocalNumbers.Price("$1.99")));
        // The counters' own formatter has to agree with LocalNumbers, so a count reads the same
        // wherever it is shown.
        Assert.Equal(large, TileOrchard.Game.Shell.Ui.CountTexts.Plain(12345));
        // Not a plain amount with its sign: shown as the store wrote it.
        Assert.Equal("Free", LocalNumbers.Price("Free"));
        // Times are not numbers to group.
        Assert.Equal("23:59:59", TimeSpan.FromSeconds(86399).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture));
    }
}
