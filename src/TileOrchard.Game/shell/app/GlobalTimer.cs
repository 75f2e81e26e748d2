using R3;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Lives for the whole run and paces interstitials by the popups the player closes: every fourth counted
/// close asks for one. Newcomers get <see cref="ROOKIE_SECONDS"/> of peace first; until that period has once
/// run to its end, every app start waits the full period again.
/// </summary>
public sealed class GlobalTimer : Component
{
    /// <summary>Length of the newcomer period, in game seconds.</summary>
    public const float ROOKIE_SECONDS = 120f;
    /// <summary>Counted closes that ask for an interstitial.</summary>
    public const int CLOSES_PER_INTERSTITIAL = 4;

    private static GlobalTimer? instance;

    public static GlobalTimer? Instance => instance;

    private bool _started;
    private bool _listening;

    /// <summary>Whether the close count is watched (the newcomer period is over).</summary>
    public bool IsListening => _listening;

    /// <summary>Creates the persistent timer object once per runtime; later calls return the live one.</summary>
    public static GlobalTimer Install(EngineRuntime runtime)
    {
        if (instance is { IsDestroyed: false } live && live.Runtime == runtime) return live;
        var go = runtime.CreateObject(nameof(GlobalTimer));
        runtime.DontDestroyOnLoad(go);
        return go.AddComponent<GlobalTimer>();
    }

    protected override void Awake() => instance = this;

    protected override void Start() => StartClosePopupListener();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void StartClosePopupListener()
    {
        // A second start would subscribe twice and ask for two ads per close.
        if (_started) return;
        _started = true;
        if (GameData.GetIsRookie())
        {
            Timers.After(this, ROOKIE_SECONDS, () =>
            {
                GameData.SetIsRookie(false);
                ListenToCloseCount();
            });
        }
        else
        {
            ListenToCloseCount();
        }
    }

    private void ListenToCloseCount()
    {
        _listening = true;
        GameData.CloseCount.Subscribe(OnCloseCount).AddTo(this);
    }

    private void OnCloseCount(int count)
    {
        if (count < CLOSES_PER_INTERSTITIAL) return;
        // No failure action: a failed ad keeps the count, so the next close asks again.
        AndroidInvoker.Instance.ShowInterstitial(() => GameData.CloseCount.Value = 0, null);
    }
}
