/*
 * Checks how an audio source splits its work between one shared music voice, used when it loops,
 * and a list of played effects, used when it does not. Each test builds its own headless host,
 * makes sources through the Source helper, and reads the outcome from host.Audio (track and
 * volume) and host.Sounds (effect names in order). Tests that depend on how long a clip lasts step
 * the host by seconds and then ask IsPlaying.
 */
namespace TileOrchard.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Track = new("bg1", 60f);
    private static readonly AudioClip Click = new("click2", 0.5f);
    private static readonly AudioClip Wind = new("sfx_wind", 0.5f);

    private static AudioSource Source(HeadlessHost host, string name, bool loop = false, AudioClip? clip = null)
    {
        var src = host.Runtime.CreateObject(name).AddComponent<AudioSource>();
        src.Loop = loop;
        src.Clip = clip;
        return src;
    }

    [Fact]
    public void Looping_source_plays_on_the_music_voice_and_stops_when_disabled_or_destroyed()
    {
        using var host = new HeadlessHost();
        var music = Source(host, "music", loop: true, clip: Track);

        music.Play();
        Assert.Equal("bg1", host.Audio.Music);
        Assert.True(music.IsPlaying);
        Assert.Empty(host.Sounds);

        music.Enabled = false;
        Assert.Null(host.Audio.Music);
        Assert.False(music.IsPlaying);

        music.Enabled = true; // no play-on-awake: stays silent
        Assert.Null(host.Audio.Music);
        music.Play();
        // Destruction waits for the end of a frame, so the voice is read only after host.Frame has
        // run.
        host.Runtime.Destroy(music.GameObject);
        host.Frame();
        Assert.Null(host.Audio.Music);
    }

    [Fact]
    public void Volume_and_mute_follow_the_playing_track()
    {
        using var host = new HeadlessHost();
        var music = Source(host, "music", loop: true, clip: Track);
        music.Volume = 0.6f;
        music.Play();
        Assert.Equal(0.6f, host.Audio.MusicVolume);

        music.Mute = true;
        Assert.Equal(0f, host.Audio.MusicVolume);
        Assert.True(music.IsPlaying);
        music.Mute = false;
        // The mute comes off first, since a muted source reports 0 whatever its volume is. The 3
        // is then cut down to the top of the range, 1.
        music.Volume = 3f;
        Assert.Equal(1f, host.Audio.MusicVolume);
    }

    [Fact]
    public void A_second_looping_source_takes_the_voice_and_the_first_cannot_stop_it()
    {
        using var host = new HeadlessHost();
        var a = Source(host, "a", loop: true, clip: Track);
        var b = Source(host, "b", loop: true, clip: new AudioClip("bg2", 60f));

        a.Play();
        b.Play();
        Assert.Equal("bg2", host.Audio.Music);
        Assert.False(a.IsPlaying);

        // Source a lost the voice when b started, so neither stopping it nor switching its object
        // off may silence bg2.
        a.Stop();
        a.GameObject.SetActive(false);
        Assert.Equal("bg2", host.Audio.Music);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_a_muted_source_plays_nothing()
    {
        using var host = new HeadlessHost();
        var sfx = Source(host, "sfx");

        sfx.PlayOneShot(Click);
        sfx.PlayOneShot(Wind);
        Assert.Equal(new[] { "click2", "sfx_wind" }, host.Sounds);
        Assert.True(sfx.IsPlaying);
        // Both clips last 0.5 s, so a step of 0.6 s outlasts the two of them.
        host.Step(0.6);
        Assert.False(sfx.IsPlaying);

        sfx.Mute = true;
        sfx.PlayOneShot(Click);
        sfx.Enabled = false;
        sfx.PlayOneShot(Click);
        Assert.Equal(2, host.Sounds.Count);
    }

    [Fact]
    public void Non_looping_play_is_an_effect_that_lasts_its_clip()
    {
        using var host = new HeadlessHost();
        var src = Source(host, "jingle", clip: new AudioClip("win", 1f));
        src.Play();
        Assert.Equal(new[] { "win" }, host.Sounds);
        Assert.Null(host.Audio.Music);
        host.Step(0.5);
        Assert.True(src.IsPlaying);
        // The steps add up to 1.1 s, just past the end of the 1 s clip.
        host.Step(0.6);
        Assert.False(src.IsPlaying);
    }
}
