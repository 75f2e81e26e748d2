using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// Base of the four service listeners. The service may call back on any thread; game state is main-thread
/// only, so a call from elsewhere is queued on the runtime's dispatcher and runs at the next frame, in
/// arrival order. A call on the main thread runs at once.
/// </summary>
public abstract class SdkListenerProxy : JavaProxy
{
    protected SdkListenerProxy(EngineRuntime runtime, string javaInterface) : base(javaInterface)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    protected EngineRuntime Runtime { get; }

    public override object? Invoke(string methodName, params object?[] args)
    {
        args ??= [null];
        if (Runtime.Dispatcher.IsMainThread) return base.Invoke(methodName, args);
        Runtime.Dispatcher.Enqueue(() => InvokeQueued(methodName, args));
        return null;
    }

    private void InvokeQueued(string methodName, object?[] args)
    {
        // Nobody is waiting for an answer on this path: a call the listener does not know is logged, not thrown.
        try { base.Invoke(methodName, args); }
        catch (JavaException e) { Runtime.Log.Error($"[{Stamp()}]{JavaInterface}: {e.Message}"); }
    }

    /// <summary>Seconds since start-up as the listener lines print them.</summary>
    protected string Stamp() => SdkTime.Stamp(Runtime);

    protected void WriteLog(string line) => Runtime.Log.Write(line);
}

internal static class SdkTime
{
    public static string Stamp(EngineRuntime? runtime)
        => (runtime?.Time.RealtimeSinceStartup ?? 0f).ToString(CultureInfo.InvariantCulture);
}
