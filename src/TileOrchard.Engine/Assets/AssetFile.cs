namespace TileOrchard.Engine;

/// <summary>
/// The file an address resolved to, handed to a loader's read step. Reads are confined to the asset
/// root: a sibling named by the file's content (an atlas page) goes through the same checks as an address.
/// </summary>
public sealed class AssetFile
{
    private readonly AssetPathResolver _resolver;
    private readonly Action _onRead;

    internal AssetFile(string address, string relativePath, AssetPathResolver resolver, Action onRead)
    {
        Address = address;
        RelativePath = relativePath;
        _resolver = resolver;
        _onRead = onRead;
    }

    public string Address { get; }
    /// <summary>Path under the asset root, with '/' separators.</summary>
    public string RelativePath { get; }

    public byte[] ReadAllBytes() => ReadRelative(RelativePath);

    /// <summary>
    /// The file's length and its first and last bytes (up to <paramref name="head"/> and <paramref name="tail"/>
    /// of each; they overlap on a short file), for a loader that needs only what a header says.
    /// </summary>
    public (long Length, byte[] Head, byte[] Tail) ReadEnds(int head, int tail)
    {
        using var f = new FileStream(FullPathOf(RelativePath), FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        _onRead();
        long length = f.Length;
        var first = new byte[(int)Math.Min(length, head)];
        f.ReadExactly(first);
        var last = new byte[(int)Math.Min(length, tail)];
        f.Seek(length - last.Length, SeekOrigin.Begin);
        f.ReadExactly(last);
        return (length, first, last);
    }

    /// <summary>The whole file again, later (a sound read when it is first played): not counted as another read.</summary>
    public Func<byte[]> Reader()
    {
        var full = FullPathOf(RelativePath);
        return () => File.ReadAllBytes(full);
    }

    public string ReadAllText() => new TextAsset(Address, ReadAllBytes()).Text;

    /// <summary>Reads a file next to this one (same folder).</summary>
    public byte[] ReadSibling(string name)
    {
        int slash = RelativePath.LastIndexOf('/');
        var rel = slash < 0 ? name : RelativePath[..(slash + 1)] + name;
        return ReadRelative(rel);
    }

    private byte[] ReadRelative(string relativePath)
    {
        var full = FullPathOf(relativePath);
        _onRead();
        return File.ReadAllBytes(full);
    }

    private string FullPathOf(string relativePath)
    {
        var full = _resolver.ToFullPath(relativePath)
                   ?? throw new UnauthorizedAccessException($"Path '{relativePath}' leaves the asset folder");
        if (!File.Exists(full)) throw new FileNotFoundException($"Asset file '{relativePath}' not found", relativePath);
        return full;
    }
}

/// <summary>Turns relative asset paths into full paths that stay inside the asset root.</summary>
internal sealed class AssetPathResolver
{
    private readonly string _root;
    private readonly string _rootWithSlash;

    public AssetPathResolver(string root)
    {
        _root = Path.GetFullPath(root);
        _rootWithSlash = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
    }

    public string Root => _root;

    /// <summary>
    /// The full path, or null when the relative path is rooted, climbs with "..", carries a drive or
    /// stream colon or control characters, or would otherwise end up outside the root.
    /// </summary>
    public string? ToFullPath(string relative)
    {
        if (!IsSafeRelative(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar)));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.StartsWith(_rootWithSlash, comparison) ? full : null;
    }

    public static bool IsSafeRelative(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) return false;
        if (Path.IsPathRooted(relative) || relative[0] == '/' || relative[0] == '\\') return false;
        foreach (var ch in relative)
            if (ch == ':' || ch == '\0' || char.IsControl(ch)) return false;
        foreach (var part in relative.Split('/', '\\'))
            if (part == ".." ) return false;
        return true;
    }
}
