using TileOrchard.Engine;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Shell.App;

/// <summary>The persistent app controller: binds the sprite atlases (<see cref="GameSprites"/>) to the runtime.</summary>
public sealed partial class GlobalController : Component
{
    public static GlobalController? instance;
    public static GlobalController? Instance => instance;

    /// <summary>The runtime whose asset store the atlases come from (set at start-up).</summary>
    public static void Bind(EngineRuntime runtime)
    {
        if (!GameSprites.IsBoundTo(runtime))
        {
            runtime.Scenes.ActiveSceneChanged += (_, scene) =>
            {
                // The play screen shows the UI atlas's first page only: the loading screen's and the home
                // screen's pages leave the device with their scene, and come back when a screen asks again.
                if (GameSprites.IsBoundTo(runtime) && scene.Name == SceneFlow.PLAY) GameSprites.ReleaseLaterUiPages();
            };
        }
        GameSprites.Bind(runtime);
    }

    protected override void Awake()
    {
        instance = this;
        Bind(Runtime);
        Runtime.DontDestroyOnLoad(GameObject);
    }
}
