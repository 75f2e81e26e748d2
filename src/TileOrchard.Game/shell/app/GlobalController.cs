using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Shell.App;

/// <summary>The persistent app controller: owns the two sprite atlases, loaded on first use.</summary>
public sealed partial class GlobalController : Component
{
    public const string TILE_ATLAS = "Assets/Atlas/FruitAtlas.spriteatlas";
    public const string UI_ATLAS = "Assets/Atlas/UIAtlas.spriteatlas";

    public static GlobalController? instance;
    public static GlobalController? Instance => instance;

    private static EngineRuntime? _runtime;
    private static SpriteAtlas? _tileAtlas, _uiAtlas;

    /// <summary>The runtime whose asset store the atlases come from (set at start-up).</summary>
    public static void Bind(EngineRuntime runtime)
    {
        if (_runtime != runtime)
        {
            _tileAtlas = null;
            _uiAtlas = null;
            runtime.Scenes.ActiveSceneChanged += (_, scene) =>
            {
                // The play screen shows the UI atlas's first page only: the loading screen's and the home
                // screen's pages leave the device with their scene, and come back when a screen asks again.
                if (_runtime == runtime && scene.Name == SceneFlow.PLAY) _uiAtlas?.ReleaseLaterPages();
            };
        }
        _runtime = runtime;
        AssetManager.Bind(runtime);
    }

    protected override void Awake()
    {
        instance = this;
        Bind(Runtime);
        Runtime.DontDestroyOnLoad(GameObject);
    }

    /// <summary>The home screen is about to be built (its button was pressed): its pages start decoding now,
    /// during the button's animation, instead of in the build.</summary>
    public static void PrepareHomePages() => _uiAtlas?.DecodeLaterPagesAhead();

    public static SpriteAtlas? TileAtlas => _tileAtlas ??= Load(TILE_ATLAS);
    public static SpriteAtlas? UIAtlas => _uiAtlas ??= Load(UI_ATLAS);

    private static SpriteAtlas? Load(string address) => _runtime == null ? null : AssetManager.Instances.LoadAsset<SpriteAtlas>(address);

    /// <summary>The face picture of an item: the sprite named by the item type in decimal.</summary>
    public static Sprite? TileSprite(Config.ITEM_TYPE type) => TileAtlas?.GetSprite(((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static Sprite? UISpriteOrNull(string name, bool tile = false) => (tile ? TileAtlas : UIAtlas)?.GetSprite(name);
}
