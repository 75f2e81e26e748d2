using System.Runtime.CompilerServices;

namespace TileOrchard.Engine;

/// <summary>
/// Plays sounds for its object. A looping source plays on the device's one music channel (so a
/// second looping source takes the channel over), and <see cref="CrossFade"/> moves it to another
/// track with the two overlapping; anything else plays as a fire-and-forget effect, and effects
/// overlap freely. Disabling or destroying the source stops its music.
/// </summary>
public sealed class AudioSource : Component
{
    // The device has one music channel; it remembers which source holds it so a stale source cannot stop another's track.
    private static readonly ConditionalWeakTable<IAudioDevice, MusicChannel> Channels = new();

    private float _volume = 1f;
    private bool _mute;
    private double _effectEnds = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Plays <see cref="Clip"/> each time the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0..1; a playing track follows changes at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (OwnsMusic) Channel.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>A muted source keeps playing silently: unmuting a track brings it back where it is.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (OwnsMusic) Channel.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>Whether this source's track is playing, or its last effect (by the clip's length, in real time) has not ended.</summary>
    public bool IsPlaying =>
        (OwnsMusic && Channel.IsPlaying) || (GameObjectOrNull != null && Runtime.Time.RealtimeAsDouble < _effectEnds);

    private float EffectiveVolume => _mute ? 0f : _volume;
    private IAudioDevice Device => Runtime.Audio;
    private MusicChannel Channel => Channels.GetValue(Device, static _ => new MusicChannel());
    private bool OwnsMusic => GameObjectOrNull != null && Channel.Owner == this;
    /// <summary>Whether this source's track is still fading in over the one before it.</summary>
    public bool IsCrossFading => OwnsMusic && Channel.IsFading;

    /// <summary>Starts <see cref="Clip"/> from its beginning, also when it is already playing.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        if (Loop)
        {
            Channel.Owner = this;
            Channel.Start(Device, Clip, EffectiveVolume, 0f);
        }
        else
        {
            PlayEffect(Clip, 1f, 0f);
        }
    }

    /// <summary>Stops this source's track; effects already started play out.</summary>
    public void Stop()
    {
        _effectEnds = double.NegativeInfinity;
        if (!OwnsMusic) return;
        Channel.Owner = null;
        Channel.Stop();
    }

    /// <summary>
    /// Makes <paramref name="clip"/> this source's looping track and starts it from its beginning, fading
    /// it in over <paramref name="seconds"/> of real time while the track playing now fades out. With
    /// nothing playing it simply starts.
    /// </summary>
    public void CrossFade(AudioClip clip, float seconds)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Clip = clip;
        Loop = true;
        bool fade = Channel.IsPlaying;
        Channel.Owner = this;
        Channel.Start(Device, clip, EffectiveVolume, fade ? seconds : 0f);
    }

    /// <summary>Plays a clip once over whatever is playing, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        PlayEffect(clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f, 0f);
    }

    /// <summary>The same, raised or lowered by <paramref name="pitch"/> octaves (clamped to -1..1).</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale, float pitch)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        PlayEffect(clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f, float.IsFinite(pitch) ? Math.Clamp(pitch, -1f, 1f) : 0f);
    }

    private void PlayEffect(AudioClip clip, float scale, float pitch)
    {
        _effectEnds = Math.Max(_effectEnds, Runtime.Time.RealtimeAsDouble + clip.Length);
        if (_mute) return;
        if (pitch == 0f) Device.PlayOneShot(clip, Math.Clamp(_volume * scale, 0f, 1f));
        else Device.PlayOneShot(clip, Math.Clamp(_volume * scale, 0f, 1f), pitch);
    }

    protected internal override void Update()
    {
        if (OwnsMusic) Channel.Advance(Runtime.Time.UnscaledDeltaTime);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
