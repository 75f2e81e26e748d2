namespace TileOrchard.Engine;

public enum AssetStatus
{
    /// <summary>Never asked for, or released.</summary>
    None,
    Loading,
    Loaded,
    /// <summary>The last attempt failed (missing file, broken content); the next load tries again.</summary>
    Failed,
}

/// <summary>A text or data file loaded from the asset store.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    /// <summary>The bytes as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => _text ??= System.Text.Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);

    public override string ToString() => $"TextAsset({Name})";
}
