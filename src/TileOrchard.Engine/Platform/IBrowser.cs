namespace TileOrchard.Engine;

/// <summary>Opens an address in the system's browser.</summary>
public interface IBrowser
{
    /// <summary>Returns false (and opens nothing) for anything but an absolute http or https address.</summary>
    bool Open(string url);
}
