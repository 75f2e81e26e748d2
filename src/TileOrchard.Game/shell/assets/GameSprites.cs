using TileOrchard.Engine;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Shell.Assets;

/// <summary>The game's two sprite atlases, loaded from the runtime's asset store on first use.</summary>
public static class GameSprites
{
    public const string TILE_ATLAS = "Assets/Atlas/FruitAtlas.spriteatlas";
    public const string UI_ATLAS = "Assets/Atlas/UIAtlas.spriteatlas";

    private static EngineRuntime? _runtime;
    private static SpriteAtlas? _tileAtlas, _uiAtlas;

    /// <summary>The runtime the atlases come from; a new one drops the atlases of the one before.</summary>
    public static void Bind(EngineRuntime runtime)
    {
        if (_runtime != runtime)
        {
            _tileAtlas = null;
            _uiAtlas = null;
        }
        _runtime = runtime;
        AssetManager.Bind(runtime);
    }

    public static bool IsBoundTo(EngineRuntime runtime) => _runtime == runtime;

    /// <summary>The home screen is about to be built (its button was pressed): its pages start decoding now,
    /// during the button's animation, instead of in the build.</summary>
    public static void PrepareHomePages() => _uiAtlas?.DecodeLaterPagesAhead();

    /// <summary>Lets the UI atlas's pages after the first leave the device until a screen asks again.</summary>
    public static void ReleaseLaterUiPages() => _uiAtlas?.ReleaseLaterPages();

    public static SpriteAtlas? TileAtlas => _tileAtlas ??= Load(TILE_ATLAS);
    public static SpriteAtlas? UIAtlas => _uiAtlas ??= Load(UI_ATLAS);

    private static SpriteAtlas? Load(string address) => _runtime == null ? null : AssetManager.Instances.LoadAsset<SpriteAtlas>(address);

    /// <summary>The face picture of an item: the sprite named by the item type in decimal.</summary>
    public static Sprite? TileSprite(Config.ITEM_TYPE type) => TileAtlas?.GetSprite(((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static Sprite? UISpriteOrNull(string name, bool tile = false) => (tile ? TileAtlas : UIAtlas)?.GetSprite(name);
}
