/*
 * Lets tests drive the bridge between the game and its Java-side service on a headless host.
 * SdkTest resets the bridge's static state on the way in and again on the way out, and Start puts
 * the Java classes and the overlay in place before Init runs. From then on a test reads what
 * reached the service from ScriptedCoinSdk.Calls and what reached the overlay from
 * RecordingOverlay.Calls, both in call order.
 */
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Sdk;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>A stand-in service that records every static call and answers from a table the test fills.</summary>
internal sealed class ScriptedCoinSdk() : JavaClassImplementation(QZCoinSDK.CLASS_NAME)
{
    public readonly List<(string Method, object?[] Args)> Calls = new();
    public readonly Dictionary<string, Func<object?>> Answers = new();

    public override IJavaInstance NewInstance(IReadOnlyList<object?> args) => new JavaFields(QZCoinSDK.CLASS_NAME);

    public override object? CallStatic(string method, IReadOnlyList<object?> args)
    {
        // Recorded before the answer runs, so a call whose scripted answer throws is still in the
        // list.
        Calls.Add((method, args.ToArray()));
        if (Answers.TryGetValue(method, out var answer)) return answer();
        return method switch
        {
            "isNewUser" => false,
            "getCurrentFragments" => 0,
            _ => null,
        };
    }

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);
    /// <summary>
    /// Takes the latest call of that name and throws when there was none, which fails the test.
    /// </summary>
    public object?[] Last(string method) => Calls.Last(c => c.Method == method).Args;
}

internal sealed class RecordingOverlay : ICashRewardOverlay
{
    public readonly List<string> Calls = new();
    public void Loading() => Calls.Add("Loading");
    public void CloseLoading() => Calls.Add("CloseLoading");
    public void OpenFirstWithdraw() => Calls.Add("OpenFirstWithdraw");
}

/// <summary>A headless runtime, fresh static state and a started bridge over the given service.</summary>
public abstract class SdkTest : StaticGameStateTest
{
    internal readonly HeadlessHost Host = new();
    internal readonly RecordingOverlay Overlay = new();

    protected SdkTest() => AndroidInvoker.ResetForTests();

    internal JavaBridge Java => JavaBridge.Of(Host.Runtime);
    internal AndroidInvoker Bridge => AndroidInvoker.Instance;

    /// <summary>
    /// A null service is skipped, so a test can start the bridge with none installed.
    /// </summary>
    internal void Start(JavaClassImplementation? service)
    {
        Java.Install(new JavaHashMap());
        if (service != null) Java.Install(service);
        Bridge.Overlay = Overlay;
        Bridge.Init(Host.Runtime);
    }

    internal static JavaFields Coins(int coin, int currency) => new("CoinData", ("coin", (object?)coin), ("currency", currency));

    public override void Dispose()
    {
        AndroidInvoker.ResetForTests();
        base.Dispose();
    }
}
