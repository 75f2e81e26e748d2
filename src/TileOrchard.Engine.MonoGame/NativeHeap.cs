using System.Runtime.InteropServices;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// The C library's heap on Linux. The image decoder works in native memory; glibc hands a freed block above its
/// mmap threshold back to the system, but then raises the threshold to that block's size (up to 32 MiB), so the
/// next page's decode is served from a thread's arena and stays resident after it is freed: a worker's arena
/// top is never trimmed. Pinning the threshold (and the trim threshold) at glibc's own 128 KiB default keeps
/// every large block a mapping of its own, given back when freed. Elsewhere this does nothing.
/// </summary>
public static class NativeHeap
{
    private const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;
    private const int Threshold = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Call once before the first decode. The user's own MALLOC_ settings win.</summary>
    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") == null) MallOpt(M_MMAP_THRESHOLD, Threshold);
            if (Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") == null) MallOpt(M_TRIM_THRESHOLD, Threshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Gives the free pages of every arena back to the system (after the start-up's big frees).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
