using System.ComponentModel;
using System.Diagnostics;
using TileOrchard.Engine;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// Opens http(s) addresses in the user's browser. The address is passed as a single argument to the
/// platform's opener, never through a shell, so nothing in it can be read as a command.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    /// <summary>Where a failed open is reported; set once the runtime exists.</summary>
    public Log? Log { get; set; }

    public bool Open(string url)
    {
        if (!BrowserAddress.IsAllowed(url)) return false;
        var psi = Opener(url);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log?.Warning($"could not open {url}: {e.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo Opener(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            // "start" lives inside cmd.exe, which would parse & and | in the address; the URL handler takes it verbatim.
            psi = new ProcessStartInfo("rundll32.exe");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open");
        else psi = new ProcessStartInfo("xdg-open");
        psi.ArgumentList.Add(url);
        psi.UseShellExecute = false;
        psi.CreateNoWindow = true;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        return psi;
    }
}
