/*
 * Checks each address with BrowserAddress and lists the allowed ones in call order, launching
 * nothing.
 */
namespace TileOrchard.Engine;

/// <summary>Remembers what would have been opened.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        // A refused address leaves no entry in Opened.
        if (!BrowserAddress.IsAllowed(url)) return false;
        Opened.Add(url);
        return true;
    }
}
