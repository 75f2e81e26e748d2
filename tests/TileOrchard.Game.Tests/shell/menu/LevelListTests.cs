/*
 * Exercises the menu's level list: which cells are open, the stars they light, how cells are
 * reused while scrolling, where the list opens, and how a pick or Esc leaves it. Most tests set up
 * the static Config and GameData first and then open the list, because it is the opened list that
 * they compare with that state. Levels can be read through Cell only while they are in sight, so
 * tests scroll and run a frame before looking further down.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Popups;

namespace TileOrchard.Game.Tests.Shell.Menu;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// player's progress is static state.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class LevelListTests : MenuTest
{
    /// <summary>
    /// Turns a level without a cell in sight into a failure that names the level, instead of a null
    /// reference later on.
    /// </summary>
    private static ItemLevel Cell(int level) => Levels.CellOf(level) ?? throw new Xunit.Sdk.XunitException($"level {level} is not in sight");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_player_sees_every_level_open_in_hack_mode_and_only_level_one_without(bool hack)
    {
        Config.isHackMode = hack;
        OpenLevelList();
        Assert.Equal("0/3003", Levels.txtCounStar.Value);
        Assert.NotEmpty(Levels.VisibleLevels);
        foreach (var level in Levels.VisibleLevels)
        {
            var cell = Cell(level);
            bool open = hack || level == 1;
            Assert.Equal(open, cell.btnLevel.Interactable);
            Assert.Equal(!open, cell.iconLock.GameObject.ActiveSelf);
            Assert.Equal(open, cell.txtLevel.GameObject.ActiveSelf);
            // The number is bound on locked cells too; only its object is hidden.
            Assert.Equal(level.ToString(), cell.txtLevel.Value);
            Assert.Equal(0, cell.LitStars);
        }
    }

    [Theory]
    // stored stars for levels 1.., current level, lit stars shown for levels 1.., counter
    [InlineData("2,3,0,1", 5, "2,3,0,1,0", "6/3003")]
    [InlineData("9,2", 3, "3,2,0", "11/3003")]      // a stored count above 3 shows 3
    [InlineData("3,1", 2, "3,0", "4/3003")]         // the current level shows no stars, whatever is stored
    public void Cells_light_the_saved_stars_of_finished_levels(string stored, int current, string lit, string counter)
    {
        Config.isHackMode = false;
        GameData.SetCurrLevel(current);
        var stars = stored.Split(',').Select(int.Parse).ToArray();
        // A zero is left unsaved, so that level stands for one with no stored stars.
        for (int i = 0; i < stars.Length; i++) if (stars[i] > 0) Config.SetLevelStar(i + 1, stars[i]);
        OpenLevelList();

        // The counter adds the stored numbers as they are: 9 and 2 give 11 though the cells light
        // 3 and 2, and 3 and 1 give 4 though the current level lights none.
        Assert.Equal(counter, Levels.txtCounStar.Value);
        var expected = lit.Split(',').Select(int.Parse).ToArray();
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], Cell(i + 1).LitStars);
        Assert.True(Cell(current).btnLevel.Interactable);
        Assert.False(Cell(current + 1).btnLevel.Interactable);
        Assert.Equal(Math.Min(stars[0], 3), Levels.Levels[0].star); // the clamp is written back into the record
    }

    [Fact]
    public void Scrolling_the_whole_list_makes_only_the_cells_in_sight_and_binds_each_to_its_level()
    {
        OpenLevelList();
        int made = Levels.grid.CreatedCells;
        int inSight = Levels.grid.VisibleCells.Count;
        Assert.InRange(made, 20, 32);

        var headers = new HashSet<int>();
        // The 400 steps only bound the loop; if the end is not reached by then, the check on the
        // last visible index below fails.
        for (int step = 0; step < 400 && Levels.grid.VisibleCells.Keys.Max() < Levels.grid.Count - 1; step++)
        {
            Levels.ScrollBy(230);
            Host.Frame();
            foreach (var (index, go) in Levels.grid.VisibleCells)
            {
                // One grid cell carries both a level part and a header part, and the entry decides
                // which is active. A filler entry has neither, so both must be hidden when a cell
                // is reused for it.
                var place = go.GetComponent<LevelListCell>()!;
                var entry = Levels.Entries[index];
                Assert.Equal(entry.level != null, place.level.GameObject.ActiveSelf);
                Assert.Equal(entry.chapter != null, place.header.GameObject.ActiveSelf);
                if (entry.level != null) Assert.Equal(entry.level.level.ToString(), place.level.txtLevel.Value);
                if (entry.chapter != null) headers.Add(place.header.chapter!.number);
            }
        }
        Assert.Equal(Levels.grid.Count - 1, Levels.grid.VisibleCells.Keys.Max());
        Assert.Equal(LevelPopup.LEVEL_COUNT, Levels.VisibleLevels.Max());
        // Every chapter's header went by, and the replays after the last chapter have one too.
        Assert.Equal(Enumerable.Range(1, 51), headers.Order());
        // One extra row at most, for the moment a row is half in at the top and half at the bottom.
        Assert.InRange(Levels.grid.CreatedCells, made, inSight + MenuPopups.GRID_COLUMNS);
    }

    [Fact]
    public void Scrolling_the_clipped_list_draws_from_what_was_kept_the_frames_drawn_afresh()
    {
        OpenLevelList();
        for (int step = 0; step < 40; step++)
        {
            // Goes down 30 steps of 170 and then back up 10 steps of 260, so rows enter from both
            // edges and the frame is compared after each step.
            Levels.ScrollBy(step < 30 ? 170 : -260);
            Host.Frame();
            KeptFrames.AssertSameAsFresh(Rt);
        }
    }

    [Fact]
    public void Each_chapter_starts_a_row_with_its_header_and_its_levels_follow()
    {
        OpenLevelList();
        var entries = Levels.Entries;
        var cols = MenuPopups.GRID_COLUMNS;
        var chapters = ChapterTable.Of(Rt);
        Assert.Equal(50, chapters.Chapters.Count);
        foreach (var chapter in chapters.Chapters)
        {
            // The header stands one full row above its chapter's first level, and the remainder
            // check below proves that it is in the first column.
            int header = Levels.PlaceOf(chapter.first) - cols;
            Assert.Equal(0, header % cols);
            Assert.Equal(chapter, entries[header].chapter);
            // The rest of the header's row is filled with default entries, which pushes the first
            // level onto a new row.
            for (int i = 1; i < cols; i++) Assert.Equal(default, entries[header + i]);
            for (int level = chapter.first; level <= chapter.last; level++)
                Assert.Equal(level, entries[Levels.PlaceOf(chapter.first) + level - chapter.first].level!.level);
        }
        // This also counts the levels after the last chapter, which the loop above does not visit.
        Assert.Equal(LevelPopup.LEVEL_COUNT, entries.Count(e => e.level != null));
    }

    [Fact]
    public void A_header_shows_its_chapter_its_stars_and_the_big_board_it_announces()
    {
        Config.SetLevelStar(1, 3);
        Config.SetLevelStar(2, 2);
        OpenLevelList();
        var (_, first) = Levels.VisibleHeaders.First();
        Assert.Equal("Chapter 1 · " + ChapterTable.Of(Rt).Chapters[0].name, first.txtTitle.Value);
        // 3 and 2 stars make 5, out of 3 for each of the chapter's 20 levels.
        Assert.Equal("5/60", first.txtStars.Value);
        Assert.Equal("Levels 1 to 20", first.txtNote.Value);
        Assert.Equal(ChapterTable.Of(Rt).TintOf(first.chapter!), first.banner.Color);

        var big = ChapterTable.Of(Rt).Chapters.First(c => c.bigBoard != null);
        Levels.ScrollToLevel(big.first);
        Host.Frame();
        // Single also fails if two cells in sight show the same chapter's header.
        var header = Levels.VisibleHeaders.Single(h => h.header.chapter == big).header;
        Assert.Equal($"Finale: a big board on level {big.last}", header.txtNote.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(57)]
    [InlineData(500)]
    [InlineData(1000)]
    public void The_list_opens_scrolled_to_the_level_being_played(int current)
    {
        Config.isHackMode = false;
        GameData.SetCurrLevel(current);
        OpenLevelList();
        Assert.Contains(current, Levels.VisibleLevels);
        Assert.True(Cell(current).btnLevel.Interactable);
        // Opening it again after scrolling away comes back to it.
        Levels.ScrollBy(current > 500 ? -4000 : 4000);
        Host.Frame();
        // Makes sure the level really left the view, so finding it after reopening proves that the
        // list moved back. Levels above 500 are scrolled upwards, the others downwards.
        Assert.DoesNotContain(current, Levels.VisibleLevels);
        Levels.TouchClose();
        Assert.True(Host.WaitUntil(() => !Levels.IsOpen, 2));
        Levels.ShowLevelPopup();
        Host.Frame();
        Assert.Contains(current, Levels.VisibleLevels);
    }

    /// <summary>
    /// Measures the bytes allocated on this thread while the list reopens and runs 120 frames. The
    /// order of the runs matters: the first opening is not measured, and the first scrolled run
    /// creates what the second must reuse.
    /// </summary>
    [Fact]
    public void Opened_again_at_the_same_place_or_scrolled_over_the_same_chapters_the_list_allocates_nothing()
    {
        GameData.SetCurrLevel(57);
        Host.RenderFrames = true;
        OpenLevelList();
        // Room is made beforehand so that growth of the renderer's text list is not counted.
        Host.Renderer.Texts.Capacity = Math.Max(Host.Renderer.Texts.Capacity, 4096);
        long Reopened(bool scrolled)
        {
            Levels.TouchClose();
            Assert.True(Host.WaitUntil(() => !Levels.IsOpen, 2));
            Host.Audio.ClearPlayed();
            // Read only after the list has closed and the played sounds are cleared, so neither is
            // part of the measurement.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Levels.ShowLevelPopup();
            for (int frame = 0; frame < 120; frame++)
            {
                if (scrolled && frame >= 30) Levels.ScrollBy(48);  // down past three chapters
                Host.Frame();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, Reopened(scrolled: false));
        // The first scroll brings in chapters never shown (the control: the measurement sees what they make).
        Assert.True(Reopened(scrolled: true) > 0);
        Assert.Equal(0, Reopened(scrolled: true));
        // Shows that the scroll took effect: 60 levels past 57 is three chapters of 20.
        Assert.Contains(57 + 60, Levels.VisibleLevels);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list()
    {
        OpenLevelList();
        var view = Levels.grid.GetComponent<RectTransform>()!;
        // The pointer is placed over the list before the wheel turns.
        Host.PointerMove(view.ScreenCenter);
        Rt.Input.FeedScroll(-3); // wheel down: further down the list
        Host.Frame();
        Assert.True(Levels.Scroll.Content!.AnchoredPosition.Y > 100);
        // The first entry must be out of sight, so the cells followed the content.
        Assert.True(Levels.grid.VisibleCells.Keys.Min() > 0);
    }

    [Fact]
    public void Picking_an_open_level_leaves_for_play_at_that_level_once_the_panel_has_hidden()
    {
        // With level 4 current, level 2 is finished and open while level 6 is locked.
        GameData.SetCurrLevel(4);
        Config.isHackMode = false;
        OpenLevelList();

        // A locked cell takes no pick.
        Host.TapScreen(Cell(6).GetComponent<RectTransform>()!.ScreenCenter);
        Host.Step(0.5);
        // Close is also the value while nothing has been picked, so the tap left no trace.
        Assert.Equal(LevelPopup.LEVELPOPUP_ACTION_TYPE.Close, Levels.typeAction);

        Press(Cell(2).btnLevel);
        Assert.Equal(LevelPopup.LEVELPOPUP_ACTION_TYPE.SelectLevel, Levels.typeAction);
        // The pick is recorded at once, but no scene may be entered until the panel has hidden.
        Assert.Empty(ScenesEntered);
        Assert.True(Host.WaitUntil(() => Rt.Scenes.ActiveScene.Name == SceneFlow.PLAY, 2));
        Host.Frames(2);
        Assert.Equal(2, GamePlayManager.instance!.level);
        Assert.Equal(2, GamePlayManager.instance.showLevel);
        Assert.False(Config.isSelectLevel); // the pick is played once
        // Replaying an earlier level leaves the saved progress at 4.
        Assert.Equal(4, GameData.CurrLevel);
    }

    [Fact]
    public void Esc_closes_the_list_and_then_nothing_else()
    {
        OpenLevelList();
        Host.Step(0.5);
        Rt.Input.FeedKey(Key.Escape);
        Host.Frames(2);
        Assert.Equal(LevelPopup.LEVELPOPUP_ACTION_TYPE.Close, Levels.typeAction);
        Assert.True(Host.WaitUntil(() => !Levels.IsOpen, 1));
        // With the list already closed, this second Esc must neither leave the menu nor enter
        // another scene.
        Rt.Input.FeedKey(Key.Escape);
        Host.Frames(2);
        Assert.Equal(SceneFlow.MENU, Rt.Scenes.ActiveScene.Name);
        Assert.Empty(ScenesEntered);
    }
}
