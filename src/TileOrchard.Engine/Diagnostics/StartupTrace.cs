using System.Diagnostics;

namespace TileOrchard.Engine;

/// <summary>
/// A trace of where the time before the first frame goes, written on stderr as "startup: +N ms what" when
/// TILEORCHARD_STARTUP_MARKS=1. Times run from the process's start; each line also tells how many methods the
/// JIT has compiled so far and how long that took (all threads), how many collections of each generation have
/// run and the managed heap's size. The cold-start benchmark sets the variable to "marks", which keeps the two
/// lines it times and leaves this trace (and its own cost) out.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "TILEORCHARD_STARTUP_MARKS";

    public static readonly bool Enabled = Environment.GetEnvironmentVariable(Variable) == "1";

    private static readonly DateTime ProcessStart = Enabled ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string what)
    {
        if (!Enabled) return;
        var ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
        var gc = GC.GetGCMemoryInfo();
        Console.Error.WriteLine($"startup: +{ms:0} ms {what} (thread {Environment.CurrentManagedThreadId}, " +
            $"jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms, " +
            $"gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, " +
            $"heap {gc.HeapSizeBytes / 1048576.0:0.0} MiB of {gc.TotalCommittedBytes / 1048576.0:0.0} committed)");
    }

    /// <summary>Times a step and marks its end with its length.</summary>
    public static T Time<T>(string what, Func<T> step)
    {
        if (!Enabled) return step();
        var sw = Stopwatch.StartNew();
        var r = step();
        Mark($"{what} took {sw.Elapsed.TotalMilliseconds:0.0} ms");
        return r;
    }
}
