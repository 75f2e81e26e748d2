using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace TileOrchard.Engine.Interop;

/// <summary>
/// The Java side of one runtime: the classes a platform installed, by full name, and the current activity.
/// On the desktop there is no Java; a platform installs plain C# implementations of the few classes the game
/// calls, and a run without them gets a <see cref="JavaException"/> "java class not found" from every call.
/// </summary>
public sealed class JavaBridge
{
    /// <summary>The engine's player class; its static field "currentActivity" is the activity handle.</summary>
    public const string PlayerClass = "org.tileorchard.engine.GamePlayer";
    public const string ActivityClass = "android.app.Activity";

    private static readonly ConditionalWeakTable<EngineRuntime, JavaBridge> Bridges = new();
    private readonly ConcurrentDictionary<string, JavaClassImplementation> _classes = new(StringComparer.Ordinal);

    public JavaBridge()
    {
        CurrentActivity = new JavaObject(new JavaFields(ActivityClass));
        Install(new PlayerClassImplementation(this));
    }

    /// <summary>The bridge of a runtime, made on first use.</summary>
    public static JavaBridge Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Bridges.GetValue(runtime, _ => new JavaBridge());
    }

    /// <summary>What "currentActivity" answers; a platform may replace it.</summary>
    public JavaObject? CurrentActivity { get; set; }

    /// <summary>Installs (or replaces) the implementation of the class it names.</summary>
    public void Install(JavaClassImplementation implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        _classes[implementation.ClassName] = implementation;
    }

    public bool IsInstalled(string className) => _classes.ContainsKey(className);

    public JavaClassImplementation Find(string className)
        => _classes.TryGetValue(className, out var impl) ? impl : throw JavaException.NoClass(className);

    private sealed class PlayerClassImplementation(JavaBridge bridge) : JavaClassImplementation(PlayerClass)
    {
        public override object? GetStatic(string field)
            => field == "currentActivity" ? bridge.CurrentActivity : base.GetStatic(field);
    }
}
