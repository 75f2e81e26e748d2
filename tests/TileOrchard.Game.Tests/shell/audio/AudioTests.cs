/*
 * Checks the sound and music managers on a headless host that records the effects played and shows
 * which music voices are running. The constructor installs the game, after which both managers are
 * reached through their static instances. Effects are compared as a list of clip names in playing
 * order. Music is followed through the current track, the playing voices and the "random play"
 * line, which is logged when a track is picked and so counts the picks. Config's sound and music
 * flags are static, hence the static state collection.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Audio;

namespace TileOrchard.Game.Tests.Shell;

[Collection(StaticGameState.Name)]
public sealed class AudioTests : StaticGameStateTest
{
    /// <summary>
    /// The fixed seed keeps random choices the same from run to run. The tests still compare with
    /// the track that was picked and do not rely on its name.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineOptions { Seed = 3 });

    public AudioTests() => GameBootstrap.Install(_host.Runtime);

    private SoundManager Sound => SoundManager.instance!;
    private MusicManager Music => MusicManager.instance!;

    [Fact]
    public void Effects_play_once_each_overlap_and_follow_the_sound_setting()
    {
        Sound.PlaySound_BlockClick();
        Sound.PlaySound_BlockClick(); // two in one frame both play
        Sound.PlaySound_Click();
        Assert.True(Sound.audioSound.IsPlaying);
        Config.SetSound(false);
        Assert.True(Sound.audioSound.IsPlaying); // switching sound off leaves what is playing alone
        // Sound is off by now, so "win" must be missing from the list below, although the clips
        // started earlier are still playing.
        Sound.PlaySound_Win();
        Assert.Equal(new[] { "block_click", "block_click", "click2" }, _host.Sounds);
    }

    [Theory]
    [InlineData("PlaySound_Click", "click2")]
    [InlineData("PlaySound_BlockClick", "block_click")]
    [InlineData("PlaySound_Wind", "sfx_wind")]
    [InlineData("PlaySound_BlockMoveFinish", "blockMoveFinish")]
    [InlineData("PlaySound_FreeBlock", "free_block")]
    [InlineData("PlaySound_Clear", "blockClear")]
    [InlineData("PlaySound_NoMoreMove", "no_more_move")]
    [InlineData("PlaySound_ShowBoard", "showBoard")]
    [InlineData("PlaySound_Popup", "sfx_popup")]
    [InlineData("PlaySound_GameOver", "game_over")]
    [InlineData("PlaySound_Cash", "blockCash")]
    [InlineData("PlaySound_PhaoGiay", "phaogiay")]
    [InlineData("PlaySound_WinStarPop", "winstarPop")]
    [InlineData("PlaySound_ShowView", "showView")]
    [InlineData("PlaySound_HideView", "hideView")]
    [InlineData("PlaySound_Win", "win")]
    [InlineData("PlaySound_Reward", "reward")]
    [InlineData("PlaySound_Spin", "spin")]
    [InlineData("PlaySound_Notification", "notification")]
    [InlineData("PlaySound_Voice", "voice")]
    [InlineData("PlaySound_Gold", "gold")]
    [InlineData("PlaySound_Horeo", "horeo")]
    public void Each_operation_plays_its_own_clip_and_is_silent_with_sound_off(string operation, string clip)
    {
        // The operation is looked up by its name, so renaming a method in SoundManager breaks its
        // row at run time and not at compile time.
        var play = typeof(SoundManager).GetMethod(operation)!;
        play.Invoke(Sound, null);
        Config.isSound = false;
        play.Invoke(Sound, null);
        // One list covers both halves: the first call added the clip, and the second, made with
        // sound off, added nothing.
        Assert.Equal(new[] { clip }, _host.Sounds);
    }

    [Fact]
    public void Music_picks_one_track_per_run_and_restarts_it_after_off_and_on()
    {
        Music.PlayMusicBG();
        var first = _host.Audio.Music;
        Assert.NotNull(first);
        Assert.Single(_host.LogLines, l => l.StartsWith("random play "));
        // Stopping ends the playback but keeps the choice, so the next start brings back the same
        // track without a second "random play" line.
        Music.StopMusicBG();
        Assert.Null(_host.Audio.Music);
        Music.PlayMusicBG();
        Assert.Equal(first, _host.Audio.Music);
        Assert.Single(_host.LogLines, l => l.StartsWith("random play "));
    }

    [Fact]
    public void With_music_off_nothing_is_picked_or_played()
    {
        Config.isMusic = false;
        Music.PlayMusicBG();
        Assert.Null(_host.Audio.Music);
        Assert.DoesNotContain(_host.LogLines, l => l.StartsWith("random play "));
        // The flag stops the call before a track is chosen, so the audio source has not been given
        // a clip either.
        Assert.Null(Music.audioMusic.Clip);
    }

    [Fact]
    public void The_managers_survive_scene_loads()
    {
        var rt = _host.Runtime;
        rt.Scenes.Register("Empty", _ => rt.CreateObject("x"));
        rt.Scenes.LoadScene("Empty");
        _host.Frame();
        Assert.False(Sound.IsDestroyed);
        Assert.False(Music.IsDestroyed);
        // Belonging to the persistent scene is what saves the managers when a load replaces the
        // active scene and destroys its objects.
        Assert.Same(rt.Scenes.Persistent, Sound.GameObject.Scene);
    }

    [Fact]
    public void The_menu_and_the_play_screen_crossfade_between_their_tracks()
    {
        var rt = _host.Runtime;
        // Bare scenes stand under the real names, so the music reacts to the menu and the play
        // screen without their contents being built.
        rt.Scenes.Register(SceneFlow.MENU, _ => rt.CreateObject("menu"));
        rt.Scenes.Register(SceneFlow.PLAY, _ => rt.CreateObject("play"));
        Assert.Equal(2, Music.listBgMusic.Count);
        Assert.Equal("music_menu", Music.menuMusic!.Name);
        rt.Scenes.LoadScene(SceneFlow.PLAY);
        _host.Frame();
        Music.PlayMusicBG();
        var picked = _host.Audio.Music;
        Assert.StartsWith("music_", picked);
        Assert.NotEqual("music_menu", picked);

        // Reads the voices anew at each call and keeps their order, so a comparison during a
        // crossfade expects the older track first.
        string[] Playing() => _host.Audio.Voices.Where(v => v.IsPlaying).Select(v => v.Clip.Name).ToArray();
        rt.Scenes.LoadScene(SceneFlow.MENU);
        _host.Step(SceneCover.CLOSE); // the cover comes up, then the scene is built
        _host.Frame();
        Assert.Equal(new[] { picked!, "music_menu" }, Playing()); // both, while one fades into the other
        // The extra tenth of a second takes the clock past the end of the fade, when the old voice
        // must have stopped.
        _host.Step(MusicManager.CROSSFADE + 0.1);
        Assert.Equal(new[] { "music_menu" }, Playing());
        Assert.Equal(1f, _host.Audio.MusicVolume);

        rt.Scenes.LoadScene(SceneFlow.PLAY);
        _host.Step(SceneCover.CLOSE + MusicManager.CROSSFADE + 0.1);
        Assert.Equal(new[] { picked! }, Playing());
        // The number of voices is kept because the track's name alone could not tell a track that
        // goes on from the same track started again.
        int voices = _host.Audio.Voices.Count;
        rt.Scenes.LoadScene(SceneFlow.PLAY); // a replay keeps the track going
        _host.Step(SceneCover.CLOSE);
        _host.Frame();
        Assert.Equal(voices, _host.Audio.Voices.Count);
        // Play was entered three times, but the track was picked once and then used again.
        Assert.Single(_host.LogLines, l => l.StartsWith("random play "));

        Config.isMusic = false;
        Music.StopMusicBG();
        // A scene change with music off must start nothing, yet the manager still has to know
        // afterwards that the menu is the active scene.
        rt.Scenes.LoadScene(SceneFlow.MENU);
        _host.Step(SceneCover.CLOSE);
        _host.Frame();
        Assert.Empty(Playing());
        Config.isMusic = true;
        Music.PlayMusicBG(); // switched back on in the menu: the menu's track
        Assert.Equal(new[] { "music_menu" }, Playing());
    }
}
