using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>The loading screen's controller: reads the saved state, starts the music and enters "Play" 2 s later.</summary>
public sealed class LoadSceneManager : Component
{
    public static LoadSceneManager? instance;
    public const float PAUSE = 2f;

    public bool isLoadMenu;
    /// <summary>The loading bar (0..1 over the pause).</summary>
    public Image? progressFill;

    private float _shown;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Config.EnsureSavedStateLoaded();
        if (Config.isMusic) MusicManager.instance?.PlayMusicBG();
        Timers.After(this, PAUSE, () =>
        {
            Runtime.Time.TargetFrameRate = 60;
            SceneFlow.EnterPlayFromStartup(Runtime);
        });
    }

    protected override void Update()
    {
        if (progressFill == null) return;
        _shown = Math.Min(1f, _shown + Runtime.Time.DeltaTime / PAUSE);
        // Ease out so the bar slows as it fills, the way a loading bar is expected to look.
        progressFill.FillAmount = 1f - (1f - _shown) * (1f - _shown);
    }
}
