using System.Globalization;
using R3;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Audio;

namespace TileOrchard.Game.Shell.App;

public sealed partial class GlobalController
{
    /// <summary>Seconds to wait for the service's remote switch before entering "Play" anyway.</summary>
    public const float SWITCH_TIMEOUT = 5.1f;

    public bool QzSwitchTest;

    private IDisposable? _switchSubscription, _timeoutSubscription;
    private QZConfigListener? _config;
    /// <summary>
    /// True while OnActiveSceneChanged is attached, so OnDestroy detaches it just when the handler
    /// has not already removed itself.
    /// </summary>
    private bool _sceneWatch;

    protected override void Start()
    {
        Config.GetSound();
        Config.GetMusic();
        Config.GetReduceMotion();
        SoundSwitches.ApplyMotion(Runtime);
        if (Config.isMusic) MusicManager.instance?.PlayMusicBG();
        Runtime.Time.TargetFrameRate = 60;
        Runtime.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        _sceneWatch = true;

        _switchSubscription = GameData.QzSwitch.Subscribe(on =>
        {
            if (!on) return;
            CancelWaits();
            Runtime.Log.Write($"[{Now}]提前跳转场景");
            SceneFlow.EnterPlayFromStartup(Runtime);
        }).AddTo(this);
        _timeoutSubscription = Observable.Timer(TimeSpan.FromSeconds(SWITCH_TIMEOUT), Runtime.GameTime).Subscribe(_ =>
        {
            CancelWaits();
            Runtime.Log.Write($"[{Now}]超时跳转场景");
            SceneFlow.EnterPlayFromStartup(Runtime);
        }).AddTo(this);

        AndroidInvoker.Instance.Init(Runtime);
        // A switch answered off says as much as one answered on: the service has spoken, start-up waits no
        // longer (a player the layer is not yet meant for starts as fast as one it is).
        if (AndroidInvoker.Instance.QZConfig is { } config)
        {
            _config = config;
            config.Answered += OnSwitchAnswered;
        }
        if (AndroidInvoker.Instance.IsNewUser())
        {
            AndroidInvoker.Instance.UploadLog(GameEventEnum.NEW_FIRST_OPEN_ICON);
            AndroidInvoker.Instance.UploadLog(GameEventEnum.NEW_LOADING);
        }
    }

    protected override void OnDestroy()
    {
        CancelWaits();
        if (_sceneWatch) Runtime.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        if (instance == this) instance = null;
    }

    private string Now => Runtime.Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture);

    private void CancelWaits()
    {
        _switchSubscription?.Dispose();
        _timeoutSubscription?.Dispose();
        _switchSubscription = _timeoutSubscription = null;
        if (_config != null) _config.Answered -= OnSwitchAnswered;
        _config = null;
    }

    private void OnSwitchAnswered(bool on)
    {
        // An answer on has already been taken by the switch's own watcher.
        if (_config == null) return;
        CancelWaits();
        Runtime.Log.Write($"[{Now}]提前跳转场景");
        SceneFlow.EnterPlayFromStartup(Runtime);
    }

    private void OnActiveSceneChanged(Scene from, Scene to)
    {
        // The handler detaches itself first, so later scene changes do not report the home screen
        // again.
        Runtime.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        _sceneWatch = false;
        // The service is asked again: whether the player counts as new is its answer at this moment.
        if (AndroidInvoker.Instance.IsNewUser()) AndroidInvoker.Instance.UploadLog(GameEventEnum.NEW_HOME_SHOW);
    }
}
