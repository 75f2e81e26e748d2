namespace TileOrchard.Engine;

/// <summary>Opens an address in the system's browser.</summary>
public interface IBrowser
{
    /// <summary>Returns false (and opens nothing) for anything but an absolute http or https address.</summary>
    bool Open(string url);
}

/// <summary>Remembers what would have been opened.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!BrowserAddress.IsAllowed(url)) return false;
        Opened.Add(url);
        return true;
    }
}

public static class BrowserAddress
{
    /// <summary>Only absolute http(s) addresses without control characters are handed to a browser.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (var ch in url) if (char.IsControl(ch)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
    }
}
