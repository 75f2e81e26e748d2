namespace TileOrchard.Engine;

/// <summary>
/// Knows how to make one type of asset from files. Loading is split in two so the slow part can leave the
/// main thread: <see cref="Read"/> may run on a worker thread (files and parsing only, no engine calls);
/// <see cref="Create"/> runs on the main thread and may make textures or sounds.
/// </summary>
public abstract class AssetLoader
{
    public abstract Type AssetType { get; }
    /// <summary>Reads and parses; may run off the main thread. Throw to fail the load.</summary>
    public abstract object Read(AssetFile file);
    /// <summary>Builds the asset from what <see cref="Read"/> returned, on the main thread. Throw to fail the load.</summary>
    public abstract object Create(EngineRuntime runtime, AssetFile file, object data);
    /// <summary>Frees what <see cref="Create"/> made, when the last reference is released.</summary>
    public virtual void Unload(EngineRuntime runtime, object asset) { }
}

internal sealed class BytesLoader : AssetLoader
{
    public override Type AssetType => typeof(byte[]);
    public override object Read(AssetFile file) => file.ReadAllBytes();
    public override object Create(EngineRuntime runtime, AssetFile file, object data) => data;
}

internal sealed class TextAssetLoader : AssetLoader
{
    public override Type AssetType => typeof(TextAsset);
    public override object Read(AssetFile file) => new TextAsset(file.Address, file.ReadAllBytes());
    public override object Create(EngineRuntime runtime, AssetFile file, object data) => data;
}

internal sealed class AudioClipLoader : AssetLoader
{
    // Enough for a WAV file's chunks up to its data and an Ogg file's first page; the last Ogg page (at most
    // 65,307 bytes) starts within the tail. Both stay below the large-object size.
    private const int HeadBytes = 64 * 1024, TailBytes = 66 * 1024;

    public override Type AssetType => typeof(AudioClip);

    /// <summary>Only the header is read here: the device reads the samples when the clip is first played.</summary>
    public override object Read(AssetFile file)
    {
        var (length, head, tail) = file.ReadEnds(HeadBytes, TailBytes);
        // A device that cannot decode a file answers with a silent clip; refuse what is plainly no sound
        // here, so a broken file shows up as a failed load rather than a quiet success.
        if (head.AsSpan().StartsWith("OggS"u8))
        {
            bool vorbis = OggStream.TryReadHeader(head, tail, out int channels, out int rate, out double seconds);
            return new SoundFile(true, vorbis ? (float)seconds : 0f, vorbis ? channels : 0, vorbis ? rate : 0, file.Reader());
        }
        float wavSeconds = head.AsSpan().StartsWith("RIFF"u8) && head.Length >= 12 && head.AsSpan(8, 4).SequenceEqual("WAVE"u8)
            ? WavInfo.LengthSeconds(head, length) : 0f;
        if (wavSeconds <= 0f) throw new InvalidDataException($"Sound '{file.RelativePath}' could not be decoded");
        return new SoundFile(false, wavSeconds, 0, 0, file.Reader());
    }

    public override object Create(EngineRuntime runtime, AssetFile file, object data) =>
        runtime.Audio.LoadClip(Path.GetFileNameWithoutExtension(file.RelativePath), (SoundFile)data)
        ?? throw new InvalidDataException($"Sound '{file.RelativePath}' could not be decoded");
}

internal sealed class SpriteAtlasLoader : AssetLoader
{
    private sealed record Parsed(AtlasIndex Index, byte[]? Page, List<string> Warnings);

    public override Type AssetType => typeof(SpriteAtlas);

    public override object Read(AssetFile file)
    {
        var warnings = new List<string>();
        var index = SpriteAtlas.ParseIndex(file.ReadAllText(), warnings.Add, file.Address);
        return new Parsed(index, index.PagesOnDemand ? null : file.ReadSibling(index.Page), warnings);
    }

    public override object Create(EngineRuntime runtime, AssetFile file, object data)
    {
        var p = (Parsed)data;
        // Read may have run on a worker; report what it skipped from here, where log listeners expect lines.
        foreach (var w in p.Warnings) runtime.Log.Warning(w);
        // Further pages are read when one of their sprites is first asked for.
        var atlas = SpriteAtlas.Create(file.Address, p.Index, p.Page, runtime.Graphics, runtime.Log, file.ReadSibling);
        if (p.Page == null) return atlas;
        if (!atlas.Texture.IsValid || atlas.Texture.Width <= 0 || atlas.Texture.Height <= 0)
        {
            // A page of no size is no picture; give back whatever handle the device made for it.
            if (atlas.Texture.IsValid) runtime.Graphics.DestroyTexture(atlas.Texture);
            throw new InvalidDataException($"Atlas page '{p.Index.Page}' could not be decoded");
        }
        return atlas;
    }

    public override void Unload(EngineRuntime runtime, object asset)
    {
        foreach (var texture in ((SpriteAtlas)asset).LoadedTextures) runtime.Graphics.DestroyTexture(texture);
    }
}
