/*
 * Checks how an audio source shares the host's sound output. A looping source takes the single
 * music voice, read back through host.Audio.Music and MusicVolume, while non-looping plays and
 * one-shots are logged by clip name in host.Sounds. Tests build a fresh HeadlessHost, make sources
 * through the Source helper, then step frames or seconds by hand, so clip lengths and fades are
 * measured without real playback. The crossfade tests read the two underlying voices directly,
 * because MusicVolume alone cannot show both tracks.
 */
namespace TileOrchard.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Track = new("bg1", 60f);
    private static readonly AudioClip Click = new("click2", 0.5f);
    private static readonly AudioClip Wind = new("sfx_wind", 0.5f);

    /// <summary>
    /// The loop flag decides the route Play takes: true for the music voice, false for an effect.
    /// The clip may stay null for a source that only plays one-shots.
    /// </summary>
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
        host.Runtime.Destroy(music.GameObject);
        // Silence is checked only after a frame has run, so the destruction has been processed by
        // then.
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
        // An out-of-range volume is read back as 1, the top of the range.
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

        // The voice now belongs to b, so neither stopping a nor deactivating its object may
        // silence bg2.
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
        // Both clips last 0.5 s, so 0.6 s outlasts them.
        host.Step(0.6);
        Assert.False(sfx.IsPlaying);

        sfx.Mute = true;
        sfx.PlayOneShot(Click);
        sfx.Enabled = false;
        sfx.PlayOneShot(Click);
        // Sounds is a running log that keeps finished clips, so it still holds the first two; the
        // muted call and the muted, disabled call added nothing.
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
        // 0.5 + 0.6 = 1.1 s in total, just past the 1 s clip.
        host.Step(0.6);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_crossfade_trades_the_tracks_at_equal_power_over_its_length_in_real_time()
    {
        using var host = new HeadlessHost();
        var music = Source(host, "music", loop: true, clip: Track);
        music.Volume = 0.8f;
        music.Play();
        host.Frame();
        music.CrossFade(new AudioClip("bg2", 60f), 1f);
        // Voice 0 carries the outgoing track and voice 1 the incoming one. Both are captured now
        // so they can be followed after the fade ends.
        var (old, fresh) = (host.Audio.Voices[0], host.Audio.Voices[1]);
        Assert.Equal("bg2", host.Audio.Music);
        Assert.Equal((0.8f, 0f), (old.Volume, fresh.Volume));
        Assert.True(music.IsCrossFading);

        host.Runtime.Time.TimeScale = 0f; // a paused game fades all the same
        float lastOld = old.Volume, lastNew = fresh.Volume;
        // The fade lasts 1 s, about 60 frames, so 58 frames stay inside it and the strict
        // comparisons hold on each; the 4 frames after the loop carry it past the end.
        for (int frame = 1; frame <= 58; frame++)
        {
            host.Frame();
            Assert.True(old.IsPlaying);
            Assert.True(fresh.Volume > lastNew && old.Volume < lastOld, $"frame {frame}: {old.Volume} / {fresh.Volume}");
            // Equal power means the squares of the two volumes add up to the source's volume
            // squared: 0.8 * 0.8 = 0.64.
            Assert.Equal(0.64f, old.Volume * old.Volume + fresh.Volume * fresh.Volume, 3);
            // Halfway through, the new track is at 0.8 * sin(45°), about 0.566; the 0.03 margin
            // allows for a frame either way.
            if (frame == 30) Assert.InRange(fresh.Volume, 0.8f * MathF.Sin(MathF.PI / 4) - 0.03f, 0.8f * MathF.Sin(MathF.PI / 4) + 0.03f);
            (lastOld, lastNew) = (old.Volume, fresh.Volume);
        }
        host.Frames(4);
        Assert.False(old.IsPlaying);
        Assert.Equal(0.8f, fresh.Volume);
        Assert.False(music.IsCrossFading);
        Assert.Equal("bg2", music.Clip!.Name);
    }

    [Fact]
    public void A_crossfade_follows_mute_and_stop_and_a_slow_frame_cannot_skip_it()
    {
        using var host = new HeadlessHost();
        var music = Source(host, "music", loop: true, clip: Track);
        music.CrossFade(Track, 2f); // nothing playing: it simply starts
        Assert.Equal(1f, host.Audio.MusicVolume);
        Assert.False(music.IsCrossFading);

        music.CrossFade(new AudioClip("bg2", 60f), 2f);
        var (old, fresh) = (host.Audio.Voices[0], host.Audio.Voices[1]);
        host.Runtime.Tick(5.0);
        Assert.True(music.IsCrossFading);
        // 0.1 s of a 2 s fade is a twentieth of the way: sin(0.05 * 90°) is about 0.078. Counting
        // the full 5 s would have finished the fade.
        Assert.InRange(fresh.Volume, 0.05f, 0.2f); // one slow frame counts for a tenth of a second at most

        music.Mute = true;
        Assert.Equal((0f, 0f), (old.Volume, fresh.Volume));
        music.Mute = false;
        music.Stop();
        Assert.False(old.IsPlaying);
        Assert.False(fresh.IsPlaying);
        Assert.Null(host.Audio.Music);
    }
}
