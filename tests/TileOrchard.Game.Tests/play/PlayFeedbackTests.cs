/*
 * Exercises the visual feedback of play at several depths: the rules that pick a scene theme from
 * the level number, the atlases holding the pictures, and a running board where triples are taken
 * and time is stepped by hand. Board tests share one pattern: start a level, take tiles by letter,
 * step the clock, then read counters on PlayFeedback.instance or on the OrchardScene found in the
 * runtime. That instance and the current level are static, so the class joins the StaticGameState
 * collection, whose tests xUnit does not run in parallel with one another. The last test reads the
 * same state through the automation's JSON answers.
 */
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using static TileOrchard.Game.Progress.GameData;
using TileOrchard.Game.Play;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;

namespace TileOrchard.Game.Tests;

/// <summary>What the play screen shows the player around triples, a nearly full bar and a win, and the scene behind it.</summary>
[Collection(StaticGameState.Name)]
public class PlayFeedbackTests
{
    /// <summary>
    /// The rows sit on chapter edges: 20 ends the first chapter and 21 starts the second. Level 141
    /// opens the eighth chapter, and 161 wraps round to the first theme, since (161 - 1) / 20 = 8
    /// and there are eight themes.
    /// </summary>
    [Theory]
    [InlineData(1, "spring")]
    [InlineData(20, "spring")]
    [InlineData(21, "summer")]
    [InlineData(60, "autumn")]
    [InlineData(141, "meadow")]
    [InlineData(161, "spring")]
    public void Without_a_chapter_list_the_themes_take_turns_by_chapters_of_twenty(int level, string theme) =>
        Assert.Equal(theme, SceneThemes.ThemeFor(level, null));

    /// <summary>
    /// The list covers three chapters, so level 61, with index (61 - 1) / 20 = 3, falls past its
    /// end. A fallback uses the chapter's own turn and not the start of the cycle: level 41 gives
    /// autumn, the third theme.
    /// </summary>
    [Theory]
    [InlineData(1, "night")]    // the chapter names its theme
    [InlineData(21, "summer")]  // a chapter without one goes by turns
    [InlineData(41, "autumn")]  // so does one naming a theme there is no picture for
    [InlineData(61, "winter")]  // and a chapter past the list's end
    public void A_chapter_list_names_the_theme_of_its_chapters(int level, string theme) =>
        Assert.Equal(theme, SceneThemes.ThemeFor(level, new string?[] { "night", null, "volcano" }));

    [Theory]
    [InlineData("""[{ "theme": "winter" }, { "name": "two" }, { "theme": "night" }]""", "winter,,night")]
    [InlineData("""{ "chapters": [{ "theme": "harvest", "first": 1 }] }""", "harvest")]
    [InlineData("""{ "chapters": [{ "theme": """, "")]
    [InlineData("""{ "levels": 20 }""", "")]
    public void The_chapter_list_is_read_as_an_array_or_under_chapters_and_a_damaged_one_as_none(string json, string themes)
    {
        using var dir = new TempFolder();
        var path = dir.File("chapters.json");
        File.WriteAllText(path, json);
        // A chapter without a theme is read as null, which joins as nothing, so "winter,,night"
        // shows that it keeps its place. Dropping it would shift later chapters onto the wrong
        // levels.
        Assert.Equal(themes, string.Join(",", SceneThemes.ReadChapters(path)));
        Assert.Empty(SceneThemes.ReadChapters(dir.File("missing.json")));
    }

    [Fact]
    public void Every_theme_has_its_scene_and_every_effect_sprite_the_game_names_is_in_the_effect_atlas()
    {
        var host = new HeadlessHost();
        var scenes = EffectAtlases.Scenes(host.Runtime)!;
        // The id is passed as the message so that a failure names the theme whose picture is
        // missing.
        Assert.All(SceneThemes.Ids, id => Assert.True(scenes.HasSprite(OrchardScene.SpriteOf(id)), id));
        Assert.Equal(8, SceneThemes.Ids.Distinct().Count());

        var fxAtlas = EffectAtlases.Fx(host.Runtime)!;
        var src = Path.Combine(AssetPaths.FindAssetRoot(), "..", "src", "TileOrchard.Game");
        // Sprite names are gathered from the game's source text, so a new effect is checked
        // without editing this test. Only a whole quoted literal of lower-case letters and
        // underscores after fx_ is found; a name with a digit or one joined together at run time
        // is not.
        var named = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), @"""(fx_[a-z_]+)""").Select(m => m.Groups[1].Value))
            .Distinct().ToList();
        // Assert.All passes on an empty list, so one known name must be found first to show that
        // the scan read the right folder.
        Assert.Contains("fx_star", named);
        Assert.All(named, n => Assert.True(fxAtlas.HasSprite(n), n));
    }

    [Theory]
    [InlineData(5, "blossom")]   // the themes the shipped chapter list names
    [InlineData(170, "summer")]
    [InlineData(490, "night")]
    public void The_play_screen_shows_the_scene_of_the_levels_theme_with_its_motion_under_way(int level, string theme)
    {
        using var fx = new BoardFixture();
        fx.Play(level, BoardFixture.Flat(4));
        var scene = OrchardScene.Of(fx.Rt);

        Assert.NotNull(scene);
        Assert.Equal(theme, scene.Theme);
        Assert.Equal("scene_" + theme, scene.background.Sprite!.Name);
        Assert.True(scene.ambient.Emitting);
        // The test takes no step of its own after Play, so the particles must be there by the time
        // the level is ready.
        Assert.True(scene.ambient.AliveCount > 0, "the scene opens with its motion already going");
        Assert.Contains(scene.ambient, fx.Rt.Effects.Emitters);
    }

    [Fact]
    public void Only_the_scene_on_screen_keeps_its_page_on_the_device()
    {
        using var fx = new BoardFixture();
        var scenes = EffectAtlases.Scenes(fx.Rt)!;
        Assert.Empty(scenes.LoadedTextures);  // known by name, nothing on the device before a scene shows
        fx.Play(30, BoardFixture.Flat(3));   // meadow, on a page of its own; the first page stays off the device
        Assert.Single(scenes.LoadedTextures);
        // Page 0 is checked apart from the count, because a count of one does not tell which page
        // is loaded.
        Assert.False(scenes.IsPageLoaded(0));
        fx.Play(110, BoardFixture.Flat(3));  // autumn: meadow's page goes back
        Assert.Single(scenes.LoadedTextures);
        Assert.Equal("autumn", OrchardScene.Of(fx.Rt)!.Theme);
        fx.Play(115, BoardFixture.Flat(3));  // the same chapter keeps its page and picture
        Assert.Single(scenes.LoadedTextures);
        fx.Play(70, BoardFixture.Flat(3));   // spring is on the first page: autumn's goes back
        Assert.Single(scenes.LoadedTextures);
        Assert.True(scenes.IsPageLoaded(0));
        fx.Play(30, BoardFixture.Flat(3));   // and the first page goes back like any other
        Assert.Equal((false, 1), (scenes.IsPageLoaded(0), scenes.LoadedTextures.Count));
    }

    [Fact]
    public void The_menu_shows_the_scene_of_the_current_level_in_place_of_its_flat_picture()
    {
        using var fx = new BoardFixture();
        // The level is set before the menu loads, since the menu's scene takes its theme from it.
        SetCurrLevel(110);
        fx.Rt.Scenes.LoadScene(SceneFlow.MENU);
        fx.Step(0.5);
        var scene = OrchardScene.Of(fx.Rt);

        Assert.NotNull(scene);
        Assert.Equal("autumn", scene.Theme);
        // The flat picture is switched off, not just covered, once the scene stands in for it.
        Assert.False(scene.replaces!.Enabled);
        Assert.True(scene.ambient.AliveCount > 0);
    }

    [Fact]
    public void A_triple_bursts_and_pops_and_close_triples_call_out_rising_combos()
    {
        using var fx = new BoardFixture();
        fx.Play(7, BoardFixture.Flat(5));
        var fb = PlayFeedback.instance!;

        fx.TakeQuick("AAA");
        // The wait is long enough for the triple to clear and short enough that its particles are
        // still alive and the next triple still counts as close.
        fx.Step(0.35);
        Assert.Equal((2, 1, 1), (fb.bits.Bursts, fb.sparks.Bursts, fb.rings.Bursts));
        Assert.True(fb.bits.AliveCount > 0 && fb.sparks.AliveCount > 0 && fb.rings.AliveCount > 0, "the clear bursts");
        Assert.Equal(1, fb.Combo);
        Assert.Null(fb.ComboCall);
        Assert.Equal(1, fb.ScorePopsShowing);

        fx.TakeQuick("BBB");
        fx.Step(0.35);
        Assert.Equal(2, fb.Combo);
        Assert.Equal("Nice!", fb.ComboCall);
        fx.TakeQuick("CCC");
        fx.Step(0.35);
        Assert.Equal("Great!", fb.ComboCall);

        // Stepping past the combo window ends the run, so the next triple counts as 1 again and
        // gets no call. The same wait lets the bits and score pops die out.
        fx.Step(PlayFeedback.COMBO_WINDOW + 0.5);
        Assert.Null(fb.ComboCall);
        Assert.Equal(0, fb.bits.AliveCount);
        Assert.Equal(0, fb.ScorePopsShowing);
        fx.TakeQuick("DDD");
        fx.Step(0.35);
        Assert.Equal(1, fb.Combo);
        Assert.Null(fb.ComboCall);
    }

    /// <summary>
    /// The rows fit (combo - 2) / 6 held between 0 and 1: combo 3 gives 1/6 of an octave, or two
    /// semitones, combo 5 gives 3/6, and 20 would give 3 but stops at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f / 6)]
    [InlineData(5, 0.5f)]
    [InlineData(20, 1f)]
    public void Each_combo_chimes_higher_up_to_an_octave(int combo, float octaves) =>
        Assert.Equal(octaves, SoundManager.ComboPitch(combo), 4);

    [Fact]
    public void The_last_free_place_glows_while_six_are_taken()
    {
        using var fx = new BoardFixture();
        fx.Play(8, BoardFixture.Flat(4));
        var fb = PlayFeedback.instance!;

        fx.TakeQuick("AABBC");
        fx.Step(0.5);
        Assert.False(fb.BarGlowing);
        fx.TakeQuick("C");
        fx.Step(0.5);
        Assert.True(fb.BarGlowing);
        // PlacePosition is local to the slot parent, so it is turned into a world position before
        // it is compared with the glow's. Places count from zero, hence CAPACITY - 1 for the last.
        var last = fx.Board.slotParentTranform.TransformPoint(ItemTileSlot.PlacePosition(ItemTileSlot.CAPACITY - 1));
        Assert.Equal(last.X, fb.barGlow.Transform.Position.X, 3);
        Assert.Equal(last.Y, fb.barGlow.Transform.Position.Y, 3);

        // The third A fills the last place and completes a triple, so seven tiles drop to four and
        // the glow goes out.
        fx.TakeQuick("A");
        fx.Step(0.8);
        Assert.Equal("BBCC", fx.BarLetters);
        Assert.False(fb.BarGlowing);
    }

    [Fact]
    public void With_motion_reduced_no_burst_confetti_or_scene_motion_plays_and_all_of_it_comes_back_after()
    {
        using var fx = new BoardFixture();
        // Set before the level starts, so that the scene's ambient motion is held back from its
        // first moment too.
        fx.Rt.Effects.ReduceMotion = true;
        fx.Play(9, BoardFixture.Flat(2));
        var fb = PlayFeedback.instance!;
        var scene = OrchardScene.Of(fx.Rt)!;

        fx.TakeQuick("AAA");
        fx.Step(0.35);
        Assert.Equal(1, fb.ScorePopsShowing);
        fx.TakeQuick("BBB");
        Assert.True(fx.Run(() => GameState.Value == GAME_STATE.WIN, 2), "the board was won");
        fx.Step(0.5);
        Assert.True(fb.Celebrated);
        Assert.Equal(0, fx.Rt.Effects.ParticlesAlive);
        Assert.Equal(0, fx.Rt.Effects.Playing);
        // Emitted is a running total, so this also catches a burst that played and died between
        // the steps, which the alive counts above would miss.
        Assert.Equal(0, fb.bits.Emitted + fb.sparks.Emitted + fb.rings.Emitted + fb.confetti.Emitted + scene.ambient.Emitted);

        fx.Rt.Effects.ReduceMotion = false;
        fx.Step(1);
        Assert.True(scene.ambient.AliveCount > 0, "the scene's motion comes back");
    }

    [Fact]
    public void A_won_board_throws_confetti_once()
    {
        using var fx = new BoardFixture();
        // Two triples make up this board, so the first must not celebrate and the second wins.
        fx.Play(9, BoardFixture.Flat(2));
        var fb = PlayFeedback.instance!;

        fx.TakeQuick("AAA");
        fx.Step(0.5);
        Assert.False(fb.Celebrated);
        fx.TakeQuick("BBB");
        Assert.True(fx.Run(() => GameState.Value == GAME_STATE.WIN, 2), "the board was won");
        // The confetti follows the win popup's stars.
        fx.Run(() => fb.Celebrated, 2);

        Assert.True(fb.Celebrated);
        // Read as soon as Celebrated turns true, while all the pieces of the three bursts are
        // still alive.
        Assert.Equal(180, fb.confetti.AliveCount);
        Assert.Equal(3, fb.confetti.Bursts);
        fx.Step(1);
        Assert.Equal(3, fb.confetti.Bursts);
    }

    [Fact]
    public void The_automation_lists_the_emitters_playing_and_names_the_scenes_theme()
    {
        // Level 170 would be spring by turns, so the answer "summer" shows that the shipped
        // chapter list is in use.
        using var play = new PlayScreenBoard(170);
        var output = new StringWriter();
        var session = new AutomationSession(play.Runtime, output);
        JsonObject Ask(string line)
        {
            session.Execute(line, play.Host);
            // The writer keeps earlier answers too, so the last non-empty line is the reply to
            // this command.
            return JsonNode.Parse(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
        }
        // Triple is called directly and no time is stepped before asking, so the full 34 bits of
        // its two bursts are still alive.
        PlayFeedback.instance!.Triple(new System.Numerics.Vector3(0, 0, 0), Config.ITEM_TYPE.ITEM_1);

        var fx = Ask("effects");
        var emitters = fx["emitters"]!.AsArray().Select(e => e!.AsObject()).ToList();
        Assert.Contains(emitters, e => (string)e["emitter"]! == "Ambient" && (bool)e["emitting"]! && (int)e["alive"]! > 0);
        var bits = emitters.Single(e => (string)e["emitter"]! == "PlayFeedback/Bits");
        Assert.Equal(34, (int)bits["alive"]!);
        Assert.Equal(2, (int)bits["bursts"]!);
        Assert.Equal(4, (int)fx["playing"]!);
        Assert.Equal(play.Runtime.Effects.ParticlesAlive, (int)fx["particlesAlive"]!);
        Assert.Equal("summer", (string)fx["theme"]!);
        Assert.Equal("summer", (string)Ask("scene")["theme"]!);
    }
}
