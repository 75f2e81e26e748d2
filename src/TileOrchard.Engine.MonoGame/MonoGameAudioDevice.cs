using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using TileOrchard.Engine;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Effects as fire-and-forget SoundEffect plays; music as voices of their own: an Ogg Vorbis track
/// is kept compressed and streamed through a DynamicSoundEffectInstance (decoded a chunk at a time
/// as the queue drains), a WAV one plays as a SoundEffectInstance. A clip loaded from its file's header
/// reads the file when it is first played: an effect then goes to OpenAL and stays there, a track's
/// compressed bytes are read by the worker that decodes it and live as long as its voice.
/// A machine without audio output (no OpenAL device, a server, a CI box) gets a silent device:
/// <see cref="IsAvailable"/> is false and every call does nothing.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<IMusicVoice> _voices = new();

    private MonoGameAudioDevice(bool available, string? failure) { IsAvailable = available; Failure = failure; }

    public bool IsAvailable { get; private set; }
    /// <summary>Why audio is off, when it is.</summary>
    public string? Failure { get; }

    /// <summary>Opens the audio device now rather than on the first sound, so a missing device is found at start.</summary>
    public static MonoGameAudioDevice Open()
    {
        try
        {
            // Touching the master volume and making a tiny effect forces OpenAL to open its device.
            SoundEffect.MasterVolume = 1f;
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return new MonoGameAudioDevice(true, null);
        }
        catch (Exception e) when (IsNoAudio(e))
        {
            return new MonoGameAudioDevice(false, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A device that never plays (headless runs, tests, a failed open).</summary>
    public static MonoGameAudioDevice Silent(string reason) => new(false, reason);

    private static bool IsNoAudio(Exception e) => e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException
        or InvalidOperationException or EntryPointNotFoundException or BadImageFormatException;

    public AudioClip LoadClip(string name, byte[] data)
    {
        // Ogg stays compressed until it plays; its headers give the length.
        if (data.AsSpan().StartsWith("OggS"u8))
        {
            bool vorbis = OggStream.TryReadHeader(data, out int channels, out int rate, out double seconds);
            return new AudioClip(name, vorbis ? (float)seconds : 0f, new OggTrack(vorbis ? channels : 0, rate, () => data));
        }
        float length = WavInfo.LengthSeconds(data);
        if (!IsAvailable) return new AudioClip(name, length);
        var effect = EffectFrom(data);
        return effect == null ? new AudioClip(name, length) : new AudioClip(name, (float)effect.Duration.TotalSeconds, effect);
    }

    public AudioClip LoadClip(string name, SoundFile file)
    {
        if (file.IsOgg) return new AudioClip(name, file.LengthSeconds, new OggTrack(file.Channels, file.SampleRate, file.ReadAll));
        return IsAvailable ? new AudioClip(name, file.LengthSeconds, new DeferredEffect(file.ReadAll)) : new AudioClip(name, file.LengthSeconds);
    }

    /// <summary>An unreadable file costs that one sound, not the game.</summary>
    private static SoundEffect? EffectFrom(byte[] wav)
    {
        try
        {
            using var ms = new MemoryStream(wav, writable: false);
            return SoundEffect.FromStream(ms);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    private static SoundEffect? EffectOf(AudioClip clip) => clip.Native switch
    {
        SoundEffect fx => fx,
        DeferredEffect deferred => deferred.Effect,
        _ => null,
    };

    public void PlayOneShot(AudioClip clip, float volume) => PlayOneShot(clip, volume, 0f);

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable || EffectOf(clip) is not { } fx) return;
        try { fx.Play(Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, -1f, 1f), 0f); }
        catch (InstancePlayLimitException) { }
    }

    public IMusicVoice PlayMusic(AudioClip clip, float volume, bool loop)
    {
        _voices.RemoveAll(static v =>
        {
            if (v.IsPlaying) return false;
            v.Dispose();
            return true;
        });
        IMusicVoice voice;
        try
        {
            voice = IsAvailable switch
            {
                true when clip.Native is OggTrack ogg => new StreamedVoice(clip, ogg, loop),
                true when EffectOf(clip) is { } fx => new EffectVoice(clip, fx, loop),
                _ => new SilentVoice(clip),
            };
        }
        catch (Exception e) when (e is InvalidDataException or InstancePlayLimitException or ArgumentException)
        {
            // A track that cannot be opened costs the music, not the game.
            voice = new SilentVoice(clip);
        }
        voice.Volume = volume;
        if (voice is StreamedVoice s) s.Start();
        else if (voice is EffectVoice e) e.Start();
        _voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Dispose();
        _voices.Clear();
        IsAvailable = false;
    }

    /// <summary>An Ogg Vorbis file, still compressed, read when a voice starts decoding it; no channels when its pages said none.</summary>
    private sealed record OggTrack(int Channels, int SampleRate, Func<byte[]> Read);

    /// <summary>A WAV effect read and handed to OpenAL on the main thread when it is first played.</summary>
    private sealed class DeferredEffect(Func<byte[]> read)
    {
        private SoundEffect? _effect;
        private bool _tried;

        public SoundEffect? Effect
        {
            get
            {
                if (_tried) return _effect;
                _tried = true;
                try { _effect = EffectFrom(read()); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                return _effect;
            }
        }
    }

    /// <summary>What a machine without audio, or a track that would not open, plays: nothing.</summary>
    private sealed class SilentVoice(AudioClip clip) : IMusicVoice
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; }
        public bool IsPlaying => false;
        public void Stop() { }
        public void Dispose() { }
    }

    private sealed class EffectVoice(AudioClip clip, SoundEffect fx, bool loop) : IMusicVoice
    {
        private readonly SoundEffectInstance _instance = fx.CreateInstance();

        public AudioClip Clip { get; } = clip;
        public float Volume
        {
            get => _instance.Volume;
            set => _instance.Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        }
        public bool IsPlaying => !_instance.IsDisposed && _instance.State == SoundState.Playing;

        public void Start()
        {
            _instance.IsLooped = loop;
            try { _instance.Play(); }
            catch (InstancePlayLimitException) { }
        }

        public void Stop() { if (!_instance.IsDisposed) _instance.Stop(); }
        public void Dispose() => _instance.Dispose();
    }

    /// <summary>
    /// Streams a track: a worker opens the decoder and keeps a few chunks decoded ahead, and MonoGame's
    /// queue (which asks for more on the main thread, from its frame update, as it drains) is handed
    /// chunks that are ready, so the main thread never decodes. Until the first chunk is ready the
    /// queue gets a moment of silence rather than a wait.
    /// </summary>
    private sealed class StreamedVoice : IMusicVoice
    {
        private const int ChunkFrames = 4096; // about 93 ms at 44.1 kHz
        private const int Queued = 4;         // chunks in MonoGame's queue: over a third of a second
        private const int Ahead = 4;          // chunks decoded and waiting

        private readonly OggTrack _track;
        private readonly bool _loop;
        private readonly int _chunkBytes;
        private readonly DynamicSoundEffectInstance _instance;
        private readonly ConcurrentQueue<(byte[] Data, int Bytes)> _ready = new();
        private readonly ConcurrentQueue<byte[]> _free = new();
        private readonly byte[] _silence;
        private readonly object _gate = new();
        private OggStream? _stream;
        private int _working;
        private volatile bool _ended, _stopped, _disposed;

        public StreamedVoice(AudioClip clip, OggTrack track, bool loop)
        {
            if (track.Channels is < 1 or > 2) throw new InvalidDataException($"'{clip.Name}' is not Ogg Vorbis");
            int channels = track.Channels, rate = track.SampleRate;
            Clip = clip;
            _track = track;
            _loop = loop;
            _chunkBytes = ChunkFrames * channels * 2;
            _silence = new byte[_chunkBytes];
            _instance = new DynamicSoundEffectInstance(rate, channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            _instance.BufferNeeded += OnBufferNeeded;
        }

        public AudioClip Clip { get; }
        public float Volume
        {
            get => _instance.IsDisposed ? 0f : _instance.Volume;
            set { if (!_instance.IsDisposed) _instance.Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
        }
        public bool IsPlaying => !_stopped && !_instance.IsDisposed && (!_ended || !_ready.IsEmpty || _instance.PendingBufferCount > 0);

        public void Start()
        {
            Kick();
            try { _instance.Play(); }
            catch (InstancePlayLimitException) { _stopped = true; }
        }

        private void OnBufferNeeded(object? sender, EventArgs e)
        {
            if (_stopped || _disposed) return;
            while (_instance.PendingBufferCount < Queued && _ready.TryDequeue(out var chunk))
            {
                if (chunk.Bytes > 0) _instance.SubmitBuffer(chunk.Data, 0, chunk.Bytes);
                _free.Enqueue(chunk.Data);
            }
            // Keep the queue turning while the worker catches up; it asks again when this has played.
            if (_instance.PendingBufferCount == 0 && !_ended) _instance.SubmitBuffer(_silence);
            Kick();
        }

        private void Kick()
        {
            if (_ended || _disposed || Interlocked.Exchange(ref _working, 1) == 1) return;
            ThreadPool.UnsafeQueueUserWorkItem(static v => v.Decode(), this, preferLocal: false);
        }

        /// <summary>On a worker: tops the ready queue up to <see cref="Ahead"/> chunks.</summary>
        private void Decode()
        {
            try
            {
                lock (_gate)
                {
                    if (_disposed) return;
                    _stream ??= new OggStream(_track.Read(), _loop);
                    while (!_disposed && !_stream.Ended && _ready.Count < Ahead)
                    {
                        if (!_free.TryDequeue(out var chunk)) chunk = new byte[_chunkBytes];
                        int samples = _stream.Read(MemoryMarshal.Cast<byte, short>(chunk.AsSpan()));
                        _ready.Enqueue((chunk, samples * 2));
                    }
                    if (_stream.Ended) _ended = true;
                }
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException)
            {
                // A track that turns out unreadable ends here: the music stops, the game goes on.
                _ended = true;
            }
            finally
            {
                Volatile.Write(ref _working, 0);
            }
        }

        public void Stop()
        {
            _stopped = true;
            if (!_instance.IsDisposed) _instance.Stop();
        }

        public void Dispose()
        {
            _stopped = _disposed = true;
            _instance.BufferNeeded -= OnBufferNeeded;
            _instance.Dispose();
            // Waits at most for the chunk the worker is decoding.
            lock (_gate)
            {
                _stream?.Dispose();
                _stream = null;
            }
        }
    }
}
