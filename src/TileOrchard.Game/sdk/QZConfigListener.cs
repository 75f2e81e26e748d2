using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Sdk;

/// <summary>Receives the remote switch of the whole cash-reward layer.</summary>
public sealed class QZConfigListener : SdkListenerProxy
{
    public const string INTERFACE_NAME = "com.coin.manager.listener.QZConfigListener";

    public QZConfigListener(EngineRuntime runtime) : base(runtime, INTERFACE_NAME) { }

    public event QZCoinSDKDebugHandler? OnDebug;
    /// <summary>The service has answered with its switch, on or off (start-up need wait no longer).</summary>
    public event Action<bool>? Answered;

    private void onQzConfig(JavaObject? config)
    {
        var mirror = Reflection.Reflect<QzRemoteConfig>(config, Runtime.Log);
        bool value;
        try
        {
            if (mirror == null) throw new JavaException("no config");
            value = mirror.QzSwitch;
        }
        catch (JavaException)
        {
            OnDebug?.Invoke("Get QzSwitch Failed");
            return;
        }
        // Set before the log so the start-up flow that watches it reacts inside this call.
        GameData.QzSwitch.Value = value;
        WriteLog($"[{Stamp()}]Get QZConfig Success, qzSwitch={value}");
        OnDebug?.Invoke($"[{Stamp()}]Get QZConfig Success, qzSwitch={value}");
        Answered?.Invoke(value);
    }
}
